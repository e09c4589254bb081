using System.Numerics;
using Crease.Engine;
using GameComponents.SceneTransitionEffect;
using Packs.Popup;
using Packs.SavedIntObjectView;
using Packs.SwitchView;
using Packs.TextLocalize;
using ToastView;

namespace Crease.App.Scene;

/// <summary>The screen's canvas: the heads-up bar, the popups with the settings, the toasts, and the fade above everything.</summary>
internal static class UiScene
{
    public static void Build(SceneContext scene)
    {
        var bold = scene.Content("fonts", "Nunito-ExtraBold.ttf");
        if (SafeFiles.IsRegularFile(bold))
            Label.DefaultFont = new Font(bold, 64);
        scene.Texts = GameTexts.Load(scene.Content("texts"));
        scene.LanguageObject = SharedAsset.Create<CurrentLanguageObject>("Current Language");

        var root = RectTransform.NewObject("Game UI");
        root.SceneObject.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(540, 960);
            s.MatchWidthOrHeight = 0.5f;
        });
        scene.Canvas = root.SceneObject.AddComponent<Canvas>();
        scene.UiRoot = root;
        scene.PopupEvent = SharedAsset.Create<PopupEvent>("Popup Event");
        scene.ToastEvent = SharedAsset.Create<ToastEvent>("Toast Event");
        scene.DataManager.onNotice.Bind(scene.ToastEvent, static (toasts, notice) => toasts.InvokeEventShowToast(notice));
        scene.Transition = SharedAsset.Create<SceneTransitionEffectEvent>("Scene Transition Effect Event");

        var hud = UiKit.Stretched("HUD", root);
        scene.Hud = hud;
        BuildLevelLabel(scene, hud);
        BuildSettingsButton(scene, hud);

        // Popups wait under an inactive root until the scene is complete; the manager then closes them all.
        var popups = UiKit.Stretched("Popups", root);
        popups.SceneObject.SetActive(false);
        scene.PopupRoot = popups;
        scene.Settings = BuildSettings(scene, popups);
    }

    /// <summary>Puts the toasts and the fade on top and starts the popup manager once every popup is in place.</summary>
    public static void Finish(SceneContext scene)
    {
        BuildToasts(scene);
        scene.PopupRoot.SceneObject.AddComponent<PopupManager>(m => m.popupEvent = scene.PopupEvent);
        scene.PopupRoot.SetAsLastSibling();
        scene.PopupRoot.SceneObject.SetActive(true);
        BuildFade(scene);
    }

    private static void BuildLevelLabel(SceneContext scene, RectTransform hud)
    {
        var rect = UiKit.Box(hud, "Level Label", new Vector2(0, -40), new Vector2(360, 72)).Anchor(new Vector2(0.5f, 1));
        var label = rect.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = 46;
            l.Alignment = Alignment.MiddleCenter;
            l.Color = UiKit.Ink;
        });
        var levelIndex = scene.LevelIndex;
        var format = rect.SceneObject.AddComponent<TextFormatView>(f => f.textView = label);
        format.SetAString(levelIndex.GetValueString());
        // A new language changes the words and keeps the number shown, which a replay may have set.
        rect.SceneObject.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = scene.Texts["level"];
            t.actionSetText.Bind(format, static (view, text) => view.SetFormat(text));
        });
        rect.SceneObject.AddComponent<SavedIntObjectView>(v =>
        {
            v.target = levelIndex;
            v.delta = 1;
            v.updateStringCallBack.Bind(format, static (view, text) => view.SetAString(text));
        });
        scene.LevelLabel = format;
    }

    private static void BuildSettingsButton(SceneContext scene, RectTransform hud)
    {
        var button = UiKit.Button(hud, "Settings Button", (TextLocalizeData?)null, new Vector2(-28, -36), new Vector2(76, 76), UiKit.CardColor);
        ((RectTransform)button.Transform).Anchor(new Vector2(1, 1));
        // Three short ink bars: the menu sign.
        for (var i = -1; i <= 1; i++)
        {
            var bar = UiKit.Box(button.Transform, "Bar", new Vector2(0, i * 13), new Vector2(34, 6));
            bar.SceneObject.AddComponent<Image>(img =>
            {
                img.Color = UiKit.Ink;
                img.CornerRadius = 3;
                img.RaycastTarget = false;
            });
        }
        scene.SettingsButton = button;
    }

    private static PopupSetting BuildSettings(SceneContext scene, RectTransform popups)
    {
        var settings = UiKit.Stretched("Settings", popups);
        settings.SceneObject.AddComponent<Image>(i => i.Color = UiKit.Dim);
        var popup = settings.SceneObject.AddComponent<PopupSetting>();
        var card = UiKit.Card(settings, "Card", new Vector2(470, 800));
        UiKit.Localized(card, "Title", scene.Texts["settings"], new Vector2(0, 350), new Vector2(420, 70), 44, UiKit.Ink);

        SwitchRow(scene, card, "Sound", scene.Texts["sound"], scene.SoundOn, 275);
        SwitchRow(scene, card, "Music", scene.Texts["music"], scene.MusicOn, 205);
        SwitchRow(scene, card, "Vibration", scene.Texts["vibration"], scene.VibrateOn, 135);
        SwitchRow(scene, card, "Larger Text", scene.Texts["larger-text"], scene.LargerText, 65);

        UiKit.Localized(card, "Language Title", scene.Texts["language"], new Vector2(0, 5), new Vector2(420, 50), 30, UiKit.Ink);
        (Language Language, string Name)[] languages =
        [
            (Language.English, "English"), (Language.Vietnamese, "Tiếng Việt"), (Language.French, "Français"),
            (Language.German, "Deutsch"), (Language.Spanish, "Español"), (Language.Portuguese, "Português"),
        ];
        var language = scene.LanguageObject;
        for (var i = 0; i < languages.Length; i++)
        {
            var (value, name) = languages[i];
            var at = new Vector2(i % 2 == 0 ? -105 : 105, -50 - (i / 2) * 58);
            var button = UiKit.Button(card, name, name, at, new Vector2(196, 52), UiKit.Calm, 24);
            button.OnClick.Bind(language, l => l.SetLanguage(value));
        }

        scene.ShareButton = UiKit.Button(card, "Share", scene.Texts["share"], new Vector2(-105, -235), new Vector2(196, 56), UiKit.Sand);
        scene.RateButton = UiKit.Button(card, "Rate", scene.Texts["rate"], new Vector2(105, -235), new Vector2(196, 56), UiKit.Sand);
        UiKit.Localized(card, "Privacy Note", scene.Texts["privacy-note"], new Vector2(0, -300), new Vector2(420, 48), 17, UiKit.Ink);
        var close = UiKit.Button(card, "Close", scene.Texts["close"], new Vector2(0, -360), new Vector2(240, 64), UiKit.Accent);
        close.OnClick.Bind(popup, static p => p.Close());

        scene.SettingsButton.OnClick.Bind(scene.PopupEvent, e => e.ShowPopup(settings.SceneObject));
        return popup;
    }

    private static void SwitchRow(SceneContext scene, RectTransform card, string name, TextLocalizeData text, Packs.DataManager.SavedDataBoolObject value, float y)
    {
        UiKit.Localized(card, name + " Label", text, new Vector2(-80, y), new Vector2(240, 60), 30, UiKit.Ink, Alignment.MiddleLeft);
        var toggle = UiKit.Box(card, name + " Switch", new Vector2(130, y), new Vector2(150, 58));
        toggle.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiKit.Muted;
            i.CornerRadius = 29;
        });
        toggle.SceneObject.AddComponent<Button>();
        toggle.SceneObject.AddComponent<Packs.Popup.ButtonTemplateHelper.ButtonTemplateHelper>(h => h.elements = UiKit.ButtonElements);
        var on = UiKit.Box(toggle, "On", Vector2.Zero, new Vector2(150, 58));
        on.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiKit.Calm;
            i.CornerRadius = 29;
            i.RaycastTarget = false;
        });
        UiKit.Localized(on, "Caption", scene.Texts["on"], Vector2.Zero, new Vector2(150, 58), 28, UiKit.CardColor).RaycastTarget = false;
        var off = UiKit.Box(toggle, "Off", Vector2.Zero, new Vector2(150, 58));
        UiKit.Localized(off, "Caption", scene.Texts["off"], Vector2.Zero, new Vector2(150, 58), 28, UiKit.Ink).RaycastTarget = false;
        toggle.SceneObject.AddComponent<SwitchView>(s =>
        {
            s.boolObject = value;
            s.onView = on.SceneObject;
            s.offView = off.SceneObject;
        });
    }

    private static void BuildToasts(SceneContext scene)
    {
        var toasts = UiKit.Stretched("Toasts", scene.UiRoot);
        var message = RectTransform.NewObject("Toast", toasts);
        message.AnchorMin = message.AnchorMax = new Vector2(0.5f, 0.24f);
        message.SizeDelta = new Vector2(470, 96);
        message.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiKit.Ink;
            i.CornerRadius = 28;
            i.RaycastTarget = false;
        });
        var text = UiKit.Caption(message, "Text", Vector2.Zero, new Vector2(440, 90), 26, UiKit.CardColor);
        message.SceneObject.SetActive(false);
        var template = message.SceneObject.AddComponent<ToastMessageView>(v =>
        {
            v.textView = text;
            v.showTime = 1.8f;
        });
        var view = toasts.SceneObject.AddComponent<ToastView.ToastView>(v => v.toastMessageView = template);
        toasts.SceneObject.AddComponent<ToastController>(c =>
        {
            c.toastEvent = scene.ToastEvent;
            c.toastView = view;
        });
    }

    private static void BuildFade(SceneContext scene)
    {
        var fade = RectTransform.NewObject("Transition");
        fade.SceneObject.AddComponent<CanvasScaler>();
        fade.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var cover = UiKit.Stretched("Cover", fade);
        cover.SceneObject.AddComponent<CanvasGroup>();
        cover.SceneObject.AddComponent<Image>(i => i.Color = UiKit.Paper);
        cover.SceneObject.SetActive(false);
        var anim = fade.SceneObject.AddComponent<Animator>(a => a.Controller = FadeAnimation.CreateController("Cover"));
        var transition = scene.Transition;
        fade.SceneObject.AddComponent<SceneTransitionEffect>(e =>
        {
            e.transitionEffectEvent = transition;
            e.anim = anim;
        });
    }
}
