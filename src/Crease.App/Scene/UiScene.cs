using System.Numerics;
using Crease.Engine;
using Packs.DataManager;
using GameComponents.SceneTransitionEffect;
using Packs.Popup;
using Packs.Popup.ButtonTemplateHelper;
using Packs.SavedIntObjectView;
using Packs.SwitchView;
using Packs.TextLocalize;
using ToastView;
using GameComponents.Popups;

namespace Crease.App.Scene;

/// <summary>The screen's canvas: the heads-up bar, the popups with the settings, the toasts, and the fade above everything.</summary>
internal static class UiScene
{
    /// <summary>The canvas, the heads-up bar and the settings popup; the popups wait under an inactive root until <see cref="Finish"/>.</summary>
    /// <remarks>
    /// <c>sound</c>: Made first: every button carries its press sound and squeeze.
    /// </remarks>
    public static UiArea Build(EngineRuntime runtime, SceneOptions options, SavedDataArea saved, SoundArea sound)
    {
        var press = sound.ButtonElements;
        var bold = options.Content("fonts", "Nunito-ExtraBold.ttf");
        if (SafeFiles.IsRegularFile(bold))
            runtime.Context.DefaultFont = new Font(bold, 64);
        var texts = GameTexts.Load(options.Content("texts"));
        var language = SharedAsset.Create<CurrentLanguageObject>("Current Language");

        var root = RectTransform.NewObject("Game UI");
        root.SceneObject.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(540, 960);
            s.MatchWidthOrHeight = 0.5f;
        });
        var canvas = root.SceneObject.AddComponent<Canvas>();
        var popupEvent = SharedAsset.Create<PopupEvent>("Popup Event");
        var toastEvent = SharedAsset.Create<ToastEvent>("Toast Event");
        // The data layer names its notices; the player reads them in the selected language.
        var notices = new[] { DataNotices.RestoredFromMissing, DataNotices.RestoredFromDamaged, DataNotices.StartedAnew, DataNotices.MemoryOnly, DataNotices.SaveFailed }
            .ToDictionary(name => name, name => texts[name], StringComparer.Ordinal);
        saved.DataManager.onNotice.Bind(toastEvent, (toasts, notice) =>
            toasts.InvokeEventShowToast(notices.TryGetValue(notice, out var text) ? text.GetText() ?? notice : notice));
        var transition = SharedAsset.Create<SceneTransitionEffectEvent>("Scene Transition Effect Event");

        var hud = PaperCraftUi.Stretched("HUD", root);
        hud.SceneObject.AddComponent<SafeAreaView>();
        var levelLabel = BuildLevelLabel(texts, saved.LevelIndex, hud);
        var settingsButton = BuildSettingsButton(hud, press);
        root.SceneObject.AddComponent<SmoothEdgesSetting>(s =>
        {
            s.smoothEdges = saved.SmoothEdges;
            s.toastEvent = toastEvent;
            s.nextStartText = texts["smooth-edges-next-start"];
        });

        // Popups wait under an inactive root until the scene is complete; the manager then closes them all.
        var popups = PaperCraftUi.Stretched("Popups", root);
        popups.SceneObject.SetActive(false);
        var settings = BuildSettings(texts, saved, language, popups, press, out var rows);
        settingsButton.OnClick.Bind(popupEvent, e => e.ShowPopup(settings.SceneObject));
        return new UiArea(texts, language, canvas, root, hud, levelLabel, settingsButton, settings, rows.Share, rows.Rate, rows.Reminders, rows.PrivacyNote, popups, popupEvent, toastEvent, transition) { Press = press, ControlsButton = rows.Controls };
    }

    /// <summary>Starts the popup manager once every popup is in place, and puts the toasts over the popups and the fade over everything.</summary>
    /// <param name="ui">The area that made the popup root.</param>
    /// <param name="themes">Built before: the shop and the unlock offer are in place.</param>
    /// <param name="requests">Built before: the rating request and the reminder invitation are in place, and what requests wait for.</param>
    /// <param name="aids">Built before: the skip card and the level list are in place.</param>
    /// <param name="goal">Built before: the goal's enlarged view is in place.</param>
    /// <param name="editor">Built before: the level editor's screen is in place.</param>
    /// <param name="focus">Built before: the map of keys and gamepad buttons is in place.</param>
    /// <param name="banner">The banner's room: the toasts stand on it while the banner shows.</param>
    /// <remarks>The manager registers the popups it finds under the root as it starts: the areas that make popups come first.</remarks>
    public static PopupsArea Finish(UiArea ui, ThemesArea themes, RequestPopupsArea requests, PlayAidsArea aids, GoalArea goal, EditorArea editor, FocusArea focus, BannerSpace banner)
    {
        _ = (themes, aids, goal, editor, focus);
        var manager = ui.PopupRoot.SceneObject.AddComponent<PopupManager>(m =>
        {
            m.popupEvent = ui.PopupEvent;
            m.requestHolds = requests.RequestHolds;
        });
        ui.PopupRoot.SetAsLastSibling();
        ui.PopupRoot.SceneObject.SetActive(true);
        // After the popups, so that a toast raised from a popup (a locked theme in the shop) shows over it.
        var toastPlace = BuildToasts(ui, banner);
        BuildFade(ui.Transition);
        return new PopupsArea(manager, toastPlace);
    }

    /// <summary>The three lines of help over the banner, on a canvas of their own that shows only while no popup does; they show on the first levels until the player has folded and unfolded.</summary>
    public static RectTransform BuildHelpText(UiArea ui, BannerSpace banner, GameComponents.ThemeManager.ThemeManager themes, SavedDataArea saved, PaperArea paper)
    {
        var help = RectTransform.NewObject("Help Text", banner.ClearWhileShown);
        help.AnchorMin = new Vector2(0.5f, 0);
        help.AnchorMax = new Vector2(0.5f, 0);
        help.Pivot = new Vector2(0.5f, 0);
        help.AnchoredPosition = new Vector2(0, 10);
        help.SizeDelta = new Vector2(500, 96);
        var canvas = help.SceneObject.AddComponent<Canvas>();
        string[] lines = ["help-goal", "help-fold", "help-unfold"];
        var shown = new SceneObject[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = PaperCraftUi.Localized(help, lines[i], ui.Texts[lines[i]], new Vector2(0, 32 - i * 32), new Vector2(500, 30), 19, PaperCraftUi.Ink);
            shown[i] = line.SceneObject;
            // With the keyboard or a gamepad, the lines that say how to fold and unfold name its keys or buttons.
            if (ui.Texts.Names.Contains(lines[i] + "-keys"))
            {
                var name = lines[i];
                line.SceneObject.AddComponent<GameComponents.HelpText.InputDeviceText>(t =>
                {
                    t.localize = line.SceneObject.GetComponent<Packs.TextLocalize.TextLocalize>();
                    t.pointerText = ui.Texts[name];
                    t.keyboardText = ui.Texts[name + "-keys"];
                    t.gamepadText = ui.Texts[name + "-pad"];
                });
            }
            // On the background: the colour each theme names for type there, as the title.
            line.SceneObject.AddComponent<GameComponents.ThemeManager.ThemeColorView>(v =>
            {
                v.themeManager = themes;
                v.actionSetTextOnBackground.Bind(line, static (label, color) => label.Color = color);
            });
        }
        help.SceneObject.AddComponent<GameComponents.HelpText.HelpText>(h =>
        {
            h.canvas = canvas;
            h.popupEvent = ui.PopupEvent;
        });
        var learned = SharedAsset.Create<SavedDataBoolObject>("HelpLearned", s =>
        {
            s.sourceData = new Packs.InterfaceObject.InterfaceObject<IDataStorage>(saved.Storage);
            s.dataKey = "HelpLearned";
            s.defaultValue = false;
        });
        help.SceneObject.AddComponent<GameComponents.HelpText.HelpLinesLesson>(l =>
        {
            l.levelGenerator = paper.LevelGenerator;
            l.levelIndex = saved.LevelIndex;
            l.learned = learned;
            l.lines = shown;
        });
        return help;
    }

    private static TextFormatView BuildLevelLabel(GameTexts texts, Packs.DataManager.SavedDataIntObject levelIndex, RectTransform hud)
    {
        var rect = PaperCraftUi.Box(hud, "Level Label", new Vector2(0, -40), new Vector2(360, 72)).Anchor(new Vector2(0.5f, 1));
        var label = rect.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = 46;
            l.Alignment = Alignment.MiddleCenter;
            l.Color = PaperCraftUi.Ink;
        });
        var format = rect.SceneObject.AddComponent<TextFormatView>(f => f.textView = label);
        format.SetAString(levelIndex.GetValueString());
        // A new language changes the words and keeps the number shown, which a replay may have set.
        rect.SceneObject.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = texts["level"];
            t.actionSetText.Bind(format, static (view, text) => view.SetFormat(text));
        });
        rect.SceneObject.AddComponent<SavedIntObjectView>(v =>
        {
            v.target = levelIndex;
            v.delta = 1;
            v.updateStringCallBack.Bind(format, static (view, text) => view.SetAString(text));
        });
        return format;
    }

    private static Button BuildSettingsButton(RectTransform hud, ButtonTemplateElement[] press)
    {
        var button = PaperCraftUi.Button(hud, "Settings Button", (TextLocalizeData?)null, new Vector2(-28, -36), new Vector2(76, 76), PaperCraftUi.CardColor, press);
        ((RectTransform)button.Transform).Anchor(new Vector2(1, 1));
        // Three short ink bars: the menu sign.
        for (var i = -1; i <= 1; i++)
        {
            var bar = PaperCraftUi.Box(button.Transform, "Bar", new Vector2(0, i * 13), new Vector2(34, 6));
            bar.SceneObject.AddComponent<Image>(img =>
            {
                img.Color = PaperCraftUi.Ink;
                img.CornerRadius = 3;
                img.RaycastTarget = false;
            });
        }
        return button;
    }

    private static PopupSetting BuildSettings(GameTexts texts, SavedDataArea saved, CurrentLanguageObject language, RectTransform popups, ButtonTemplateElement[] press, out SettingsRows rows)
    {
        var settings = PaperCraftUi.Stretched("Settings", popups);
        var dimmer = PaperCraftUi.Backdrop(settings);
        var popup = settings.SceneObject.AddComponent<PopupSetting>(p => p.dimmer = dimmer);
        var card = PaperCraftUi.Card(settings, "Card", new Vector2(470, 940));
        PaperCraftUi.Localized(card, "Title", texts["settings"], new Vector2(0, 410), new Vector2(420, 64), 42, PaperCraftUi.Ink);

        SwitchRow(texts, card, press, "Sound", texts["sound"], saved.SoundOn, 343);
        SwitchRow(texts, card, press, "Music", texts["music"], saved.MusicOn, 283);
        SwitchRow(texts, card, press, "Vibration", texts["vibration"], saved.VibrateOn, 223);
        SwitchRow(texts, card, press, "Larger Text", texts["larger-text"], saved.LargerText, 163);
        var reminders = SwitchRow(texts, card, press, "Reminders", texts["reminders"], null, 103);
        SwitchRow(texts, card, press, "Statistics", texts["statistics"], saved.AnalyticsOn, 43);
        SwitchRow(texts, card, press, "Smooth Edges", texts["smooth-edges"], saved.SmoothEdges, -17);

        PaperCraftUi.Localized(card, "Language Title", texts["language"], new Vector2(0, -72), new Vector2(420, 46), 28, PaperCraftUi.Ink);
        (Language Language, string Name)[] languages =
        [
            (Language.English, "English"), (Language.Vietnamese, "Tiếng Việt"), (Language.French, "Français"),
            (Language.German, "Deutsch"), (Language.Spanish, "Español"), (Language.Portuguese, "Português"),
        ];
        for (var i = 0; i < languages.Length; i++)
        {
            var (value, name) = languages[i];
            var at = new Vector2(i % 2 == 0 ? -105 : 105, -120 - (i / 2) * 55);
            var button = PaperCraftUi.Button(card, name, name, at, new Vector2(196, 48), PaperCraftUi.QuietColor, press, 24);
            button.OnClick.Bind(language, l => l.SetLanguage(value));
            // The chosen language stands out: a calm green with white type, the others quiet paper with ink.
            var fill = button.SceneObject.GetComponent<Image>()!;
            var caption = button.GetComponentInChildren<Label>(includeInactive: true)!;
            button.SceneObject.AddComponent<SelectedLanguageView>(v =>
            {
                v.language = value;
                v.actionSetSelected.Bind(fill, static (image, selected) => image.Color = selected ? PaperCraftUi.InUseColor : PaperCraftUi.QuietColor);
                v.actionSetSelected.Bind(caption, static (label, selected) => label.Color = PaperCraftUi.CaptionOn(selected ? PaperCraftUi.InUseColor : PaperCraftUi.QuietColor));
            });
        }

        var share = PaperCraftUi.Button(card, "Share", texts["share"], new Vector2(-105, -290), new Vector2(196, 54), PaperCraftUi.SandColor, press);
        var rate = PaperCraftUi.Button(card, "Rate", texts["rate"], new Vector2(105, -290), new Vector2(196, 54), PaperCraftUi.SandColor, press);
        // What the statistics switch does, and where the statistics are: the analytics area fills it in.
        var note = PaperCraftUi.Caption(card, "Privacy Note", new Vector2(0, -354), new Vector2(440, 72), 19, PaperCraftUi.Ink);
        note.LineSpacing = 1.1f;
        // Beside Close, the map of keys and gamepad buttons (the focus area builds the card it opens).
        var controls = PaperCraftUi.Button(card, "Controls", texts["controls"], new Vector2(-118, -422), new Vector2(224, 60), PaperCraftUi.SandColor, press, 24);
        var close = PaperCraftUi.Button(card, "Close", texts["close"], new Vector2(118, -422), new Vector2(224, 60), PaperCraftUi.AccentColor, press);
        close.OnClick.Bind(popup, static p => p.Close());
        rows = new SettingsRows(share, rate, reminders, note, controls);
        return popup;
    }

    /// <summary>A labelled on/off switch; bound to <paramref name="value"/> when given, otherwise left for another area to drive (with a third view, "Not available here").</summary>
    private static RectTransform SwitchRow(GameTexts texts, RectTransform card, ButtonTemplateElement[] press, string name, TextLocalizeData text, Packs.DataManager.SavedDataBoolObject? value, float y)
    {
        PaperCraftUi.Localized(card, name + " Label", text, new Vector2(-80, y), new Vector2(240, 56), 28, PaperCraftUi.Ink, Alignment.MiddleLeft);
        var toggle = PaperCraftUi.Box(card, name + " Switch", new Vector2(130, y), new Vector2(150, 54));
        toggle.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.QuietColor;
            i.CornerRadius = 27;
        });
        toggle.SceneObject.AddComponent<Button>();
        toggle.SceneObject.AddComponent<Packs.Popup.ButtonTemplateHelper.ButtonTemplateHelper>(h => h.elements = press);
        var on = PaperCraftUi.Box(toggle, "On", Vector2.Zero, new Vector2(150, 54));
        on.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.InUseColor;
            i.CornerRadius = 27;
            i.RaycastTarget = false;
        });
        PaperCraftUi.Localized(on, "Caption", texts["on"], Vector2.Zero, new Vector2(150, 54), 26, PaperCraftUi.CardColor).RaycastTarget = false;
        var off = PaperCraftUi.Box(toggle, "Off", Vector2.Zero, new Vector2(150, 54));
        PaperCraftUi.Localized(off, "Caption", texts["off"], Vector2.Zero, new Vector2(150, 54), 26, PaperCraftUi.Ink).RaycastTarget = false;
        if (value is null)
        {
            var unavailable = PaperCraftUi.Box(toggle, "Unavailable", Vector2.Zero, new Vector2(150, 54));
            // Two lines at a readable size rather than one squeezed small; larger text makes it larger still.
            var caption = PaperCraftUi.Localized(unavailable, "Caption", texts["not-available-here"], Vector2.Zero, new Vector2(146, 54), 20, PaperCraftUi.Ink);
            caption.RaycastTarget = false;
            caption.LineSpacing = 1.05f;
            on.SceneObject.SetActive(false);
            off.SceneObject.SetActive(false);
            return toggle;
        }
        toggle.SceneObject.AddComponent<SwitchView>(s =>
        {
            s.boolObject = value;
            s.onView = on.SceneObject;
            s.offView = off.SceneObject;
        });
        return toggle;
    }

    /// <summary>The settings rows that other areas bind: share, rate, the reminders' switch and the line under the statistics switch.</summary>
    private sealed record SettingsRows(Button Share, Button Rate, RectTransform Reminders, Label PrivacyNote, Button Controls);

    /// <summary>The toasts, at the foot of the screen over the help lines' place (which the paper keeps clear of), on the banner while it shows.</summary>
    private static RectTransform BuildToasts(UiArea ui, BannerSpace banner)
    {
        var toasts = PaperCraftUi.Stretched("Toasts", ui.Root);
        toasts.SceneObject.AddComponent<Packs.AdsManager.BannerClearance>(c =>
        {
            c.bannerSpace = banner.Space;
            c.adsManager = banner.Manager;
        });
        var message = RectTransform.NewObject("Toast", toasts);
        message.AnchorMin = message.AnchorMax = new Vector2(0.5f, 0);
        message.Pivot = new Vector2(0.5f, 0);
        message.AnchoredPosition = new Vector2(0, 12);
        message.SizeDelta = new Vector2(470, 96);
        message.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.Ink;
            i.CornerRadius = 28;
            i.RaycastTarget = false;
        });
        var text = PaperCraftUi.Caption(message, "Text", Vector2.Zero, new Vector2(440, 90), 26, PaperCraftUi.CardColor);
        message.SceneObject.SetActive(false);
        var template = message.SceneObject.AddComponent<ToastMessageView>(v =>
        {
            v.textView = text;
            v.showTime = 1.8f;
        });
        var view = toasts.SceneObject.AddComponent<ToastView.ToastView>(v => v.toastMessageView = template);
        toasts.SceneObject.AddComponent<ToastController>(c =>
        {
            c.toastEvent = ui.ToastEvent;
            c.toastView = view;
        });
        return message;
    }

    private static void BuildFade(SceneTransitionEffectEvent transition)
    {
        var fade = RectTransform.NewObject("Transition");
        fade.SceneObject.AddComponent<CanvasScaler>();
        fade.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var cover = PaperCraftUi.Stretched("Cover", fade);
        cover.SceneObject.AddComponent<CanvasGroup>();
        cover.SceneObject.AddComponent<Image>(i => i.Color = PaperCraftUi.CoverColor);
        cover.SceneObject.SetActive(false);
        var anim = fade.SceneObject.AddComponent<Animator>(a => a.Controller = FadeAnimation.CreateController("Cover"));
        fade.SceneObject.AddComponent<SceneTransitionEffect>(e =>
        {
            e.transitionEffectEvent = transition;
            e.anim = anim;
        });
    }
}

/// <summary>What the UI area made: the screen's canvas with the heads-up bar and the settings popup, and the channels the rest of the UI speaks through.</summary>
/// <remarks>
/// <c>Texts</c>: The game's localized texts, by file name.
/// <c>Root</c>: The canvas's root; the HUD, the popups and the toasts are its children.
/// <c>LevelLabel</c>: The HUD's "Level N" line; it shows the saved level, or the level being replayed.
/// <c>PopupRoot</c>: The layer the popups live under, inactive until <see cref="UiScene.Finish"/>.
/// <c>ReminderSwitch</c>: The settings' reminders switch, with its "On", "Off" and "Unavailable" views; the notifications area drives it.
/// <c>PrivacyNote</c>: The line under the statistics switch; the analytics area fills it in.
/// </remarks>
internal sealed record UiArea(
    GameTexts Texts,
    CurrentLanguageObject Language,
    Canvas Canvas,
    RectTransform Root,
    RectTransform Hud,
    TextFormatView LevelLabel,
    Button SettingsButton,
    PopupSetting Settings,
    Button ShareButton,
    Button RateButton,
    RectTransform ReminderSwitch,
    Label PrivacyNote,
    RectTransform PopupRoot,
    PopupEvent PopupEvent,
    ToastEvent ToastEvent,
    SceneTransitionEffectEvent Transition)
{
    /// <summary>The press sound and the squeeze every button carries, from the sound area.</summary>
    public required ButtonTemplateElement[] Press { get; init; }

    /// <summary>The settings' button that opens the map of keys and gamepad buttons.</summary>
    public required Button ControlsButton { get; init; }
}

/// <summary>What finishing the UI made: the popup manager, started once every popup was in place, and the place where every toast shows (for the paper to keep clear of).</summary>
internal sealed record PopupsArea(PopupManager Manager, RectTransform ToastPlace);
