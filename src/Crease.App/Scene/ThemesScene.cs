using Crease.Engine;
using GameComponents.LevelController;
using GameComponents.Popups;
using GameComponents.ThemeManager;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Scene;

/// <summary>The themes and their manager, the background behind the paper, the shop, the unlock offer and the level controller.</summary>
internal static class ThemesScene
{
    /// <summary>The theme manager, before the level templates are made (each level's paper follows the theme).</summary>
    /// <remarks>
    /// <c>templates</c>: The inactive root the themes' backgrounds wait under.
    /// </remarks>
    public static ThemeManager BuildManager(SceneOptions options, SavedDataArea saved, SceneObject templates)
    {
        var directory = options.Content("themes");
        var description = Path.Combine(directory, "themes.json");
        var background = new Material(Shader.FromFiles(options.Content("shaders"), "unlit"), "Background") { Background = true };
        var themes = SafeFiles.IsRegularFile(description) && ReadDescription(description) is { } text
            ? ThemeLibrary.Load(text, name => Texture(directory, name), background, templates.Transform)
            : [];
        if (themes.Length == 0)
            Log.Error($"No theme could be loaded from {description}; the paper keeps its plain look.");
        var manager = SharedAsset.Create<ThemeManager>("Theme Manager", m =>
        {
            m.dataStore = new InterfaceObject<IDataStorage>(saved.Storage);
            m.themes = themes;
            m.levelIndex = saved.LevelIndex;
        });
        // A theme asked for on the command line (to look at it) is selected as the player would.
        if (options.Theme is { } themeId)
        {
            if (themes.FirstOrDefault(t => t.Id == themeId) is { } theme)
                manager.CurrentTheme = theme;
            else
                Log.Warning($"There is no theme {themeId}; the saved one stays.");
        }
        return manager;
    }

    /// <summary>The background, the shop and its button, the unlock offer and the controller that moves on after a win.</summary>
    public static ThemesArea Build(ThemeManager manager, UiArea ui, PaperArea paper, SoundArea sound, AdsArea ads)
    {
        if (manager.themes.Length > 0)
            ThemePresentation.CreateBackground(paper.MainCamera, manager);

        var t = ui.Texts;
        var texts = new ThemePopupTexts
        {
            Title = t["shop"], Close = t["close"], InUse = t["theme-in-use"], Use = t["theme-use"], Unlock = t["theme-unlock"],
            Level = t["theme-opens-at"], LockedToast = t["toast-unlock-at-level"], RewardNotReadyToast = t["toast-video-not-ready"],
            OfferTitle = t["theme-offer-title"], OfferBody = t["theme-offer-body"], OfferAccept = t["theme-offer-accept"], OfferDecline = t["no-thanks"],
        };
        // The title lies straight on the background: its colour follows the theme.
        var title = ui.LevelLabel.textView!;
        title.SceneObject.AddComponent<ThemeColorView>(v =>
        {
            v.themeManager = manager;
            v.actionSetTextOnBackground.Bind(title, static (label, color) => label.Color = color);
        });

        var shop = ThemePopups.BuildShop(ui.PopupRoot, manager, ads.Manager, texts, ui.ToastEvent, sound.ButtonElements);
        var offer = ThemePopups.BuildUnlockOffer(ui.PopupRoot, manager, ads.Manager, texts, ui.ToastEvent, sound.ButtonElements);

        var unlocked = t["toast-theme-unlocked"];
        manager.OnThemeUnlocked += () => ui.ToastEvent.InvokeEventShowToast(unlocked.GetText() ?? "");

        var shopButton = PaperCraftUi.Button(ui.Hud, "Shop Button", t["shop"], new System.Numerics.Vector2(28, -36), new System.Numerics.Vector2(130, 76), PaperCraftUi.SandColor, ui.Press, 28);
        ((RectTransform)shopButton.Transform).Anchor(new System.Numerics.Vector2(0, 1));
        shopButton.OnClick.Bind(ui.PopupEvent, e => e.ShowPopup(shop.SceneObject));

        var controller = SharedAsset.Create<LevelController>("Level Controller", c =>
        {
            c.levelGeneratorEvent = paper.LevelGeneratorEvent;
            c.sceneTransitionEffect = ui.Transition;
            c.themeManager = manager;
            c.popupEvent = ui.PopupEvent;
            // The offer waits for the paced interstitial of the same win to close.
            c.adsManager = ads.Manager;
        });
        paper.LevelGeneratorEvent.onGameWin.Bind(controller, static (c, level) => c.CallOnGameWin(level));
        return new ThemesArea(shop, shopButton, offer, controller);
    }

    private static string? ReadDescription(string path)
    {
        try
        {
            return SafeFiles.ReadAllText(path, SafeFiles.MaxSettingsLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the themes' description {path}: {e.Message}");
            return null;
        }
    }

    private static Texture2D? Texture(string directory, string name)
    {
        try
        {
            return Texture2D.FromPng(Path.Combine(directory, name));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot load theme picture {name}: {e.Message}");
            return null;
        }
    }
}

/// <summary>What the themes area made besides the manager: the shop and its button, the unlock offer, and the level controller that moves on after a win.</summary>
internal sealed record ThemesArea(PopupShop Shop, Button ShopButton, PopupInviteUnlockTheme UnlockOffer, LevelController LevelController);
