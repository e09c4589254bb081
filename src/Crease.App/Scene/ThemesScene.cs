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
    public static void BuildManager(SceneContext scene)
    {
        var directory = scene.Content("themes");
        var description = Path.Combine(directory, "themes.json");
        var background = new Material(Shader.FromFiles(scene.Content("shaders"), "unlit"), "Background");
        var themes = SafeFiles.IsRegularFile(description)
            ? ThemeLibrary.Load(SafeFiles.ReadAllText(description, SafeFiles.MaxSettingsLength), name => Texture(directory, name), background, scene.Templates.Transform)
            : [];
        if (themes.Length == 0)
            Log.Error($"No theme could be loaded from {description}; the paper keeps its plain look.");
        scene.ThemeManager = SharedAsset.Create<ThemeManager>("Theme Manager", m =>
        {
            m.dataStore = new InterfaceObject<IDataStorage>(scene.SaveStorage);
            m.themes = themes;
            m.levelIndex = scene.LevelIndex;
        });
    }

    /// <summary>The background, the shop and its button, the unlock offer and the controller that moves on after a win.</summary>
    public static void Build(SceneContext scene)
    {
        var manager = scene.ThemeManager;
        if (manager.themes.Length > 0)
            ThemePresentation.CreateBackground(scene.MainCamera, manager);

        var t = scene.Texts;
        var texts = new ThemePopupTexts
        {
            Title = t["shop"], Close = t["close"], InUse = t["theme-in-use"], Use = t["theme-use"], Unlock = t["theme-unlock"],
            Level = t["level"], LockedToast = t["toast-unlock-at-level"], RewardNotReadyToast = t["toast-video-not-ready"],
            OfferTitle = t["theme-offer-title"], OfferBody = t["theme-offer-body"], OfferAccept = t["theme-offer-accept"], OfferDecline = t["no-thanks"],
        };
        var shop = ThemePopups.BuildShop(scene.PopupRoot, manager, scene.AdsManager, texts, scene.ToastEvent, UiKit.ButtonElements);
        ThemePopups.BuildUnlockOffer(scene.PopupRoot, manager, scene.AdsManager, texts, scene.ToastEvent, UiKit.ButtonElements);

        var shopButton = UiKit.Button(scene.Hud, "Shop Button", t["shop"], new System.Numerics.Vector2(28, -36), new System.Numerics.Vector2(130, 76), UiKit.Sand, 28);
        ((RectTransform)shopButton.Transform).Anchor(new System.Numerics.Vector2(0, 1));
        shopButton.OnClick.Bind(scene.PopupEvent, e => e.ShowPopup(shop.SceneObject));

        scene.LevelController = SharedAsset.Create<LevelController>("Level Controller", c =>
        {
            c.levelGeneratorEvent = scene.LevelGeneratorEvent;
            c.sceneTransitionEffect = scene.Transition;
            c.themeManager = manager;
            c.popupEvent = scene.PopupEvent;
        });
        scene.LevelGeneratorEvent.onGameWin.Bind(scene.LevelController, static (c, level) => c.CallOnGameWin(level));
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
