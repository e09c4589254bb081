/*
 * Builds a small but working piece of the game's interface for tests to click and inspect, without
 * the app's full scene. Build creates the shared assets first (storage, switches, sounds and event
 * channels), then the sound manager, the main canvas with popups, buttons and toasts, and last a
 * second canvas for the fade. Buttons and managers mostly meet through the channels: a button
 * raises an event on one, and the manager given the same channel responds. The properties expose
 * the parts a test may want to drive or check afterwards.
 */
using System.Numerics;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using GameComponents.SceneTransitionEffect;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.Popup;
using Packs.Popup.ButtonTemplateHelper;
using Packs.SoundManager;
using Packs.TextLocalize;
using ToastView;

namespace Crease.App.Tests.GameUi;

/// <summary>
/// A small screen of the game's UI, wired as the scene wires it: a settings button that opens the settings
/// popup through the popup channel (with the press sound and the squeeze), a close button on the popup, a
/// hint button that raises a toast through the toast channel, the scene fade, and the sound manager playing
/// the music loop. Laid out for 540 x 960; the points below are window pixels from the top-left.
/// </summary>
internal sealed class GameUiScene
{
    public static Color Paper { get; } = Color.FromHex("#F6F0E6");
    public static Color Card { get; } = Color.FromHex("#FFFCF5");
    public static Color Ink { get; } = Color.FromHex("#2E2620");
    /// <summary>
    /// These points mirror the positions given in Build and must change with them. Build measures
    /// upwards from the centre, these downwards from the top: the settings button sits 300 above
    /// the centre, so 480 - 300 = 180, and the close button 170 below it, so 480 + 170 = 650.
    /// </summary>
    public static Vector2 SettingsButton { get; } = new(270, 180);
    public static Vector2 CloseButton { get; } = new(270, 650);
    public static Vector2 HintButton { get; } = new(270, 820);
    public static Vector2 Middle { get; } = new(270, 480);

    /// <summary>
    /// Private because the properties start as null; Build is what fills them, so a caller only
    /// ever gets a complete scene.
    /// </summary>
    private GameUiScene()
    {
    }

    public PopupSetting Settings { get; private set; } = null!;

    public PopupManager Popups { get; private set; } = null!;

    public ToastMessageView ToastTemplate { get; private set; } = null!;

    public SceneTransitionEffectEvent Transition { get; private set; } = null!;

    public SceneObject Cover { get; private set; } = null!;

    public Packs.SoundManager.SoundManager Sound { get; private set; } = null!;

    public SoundManagerEvent SoundChannel { get; private set; } = null!;

    public SavedDataBoolObject MusicOn { get; private set; } = null!;

    public AudioClip Music { get; private set; } = null!;

    /// <summary>The toast views showing now, the template left out.</summary>
    public List<ToastMessageView> ShownToasts
        => [.. ToastTemplate.Transform.Parent!.Children.Select(t => t.SceneObject.GetComponent<ToastMessageView>())
            .OfType<ToastMessageView>().Where(v => !ReferenceEquals(v, ToastTemplate) && v.SceneObject.ActiveSelf)];

    public static GameUiScene Build()
    {
        var scene = new GameUiScene();
        var storage = SharedAsset.Create<MemoryStorage>("Settings storage");
        var soundOn = Switch("SoundOn", storage);
        scene.MusicOn = Switch("MusicOn", storage);
        var press = AudioClip.FromFile(Path.Combine(TestContent.Root, "sounds", "press.wav"));
        scene.Music = AudioClip.FromFile(Path.Combine(TestContent.Root, "sounds", "music.ogg"));
        scene.SoundChannel = SharedAsset.Create<SoundManagerEvent>("SoundManagerEvent");
        var popupEvent = SharedAsset.Create<PopupEvent>("PopupEvent");
        var toastEvent = SharedAsset.Create<ToastEvent>("ToastEvent");
        scene.Transition = SharedAsset.Create<SceneTransitionEffectEvent>("SceneTransitionEffectEvent");
        var channel = scene.SoundChannel;
        // The click and squeeze elements are each created once and shared by the three buttons, so
        // a change to either affects them all.
        var click = SharedAsset.Create<PlaySoundButtonTemplate>("Click sound", t => t.playSoundEvent.Bind(channel, c => c.PlayEffect(press)));
        var squeeze = SharedAsset.Create<ScaleAnimButtonTemplate>("Squeeze", t => t.resetWhenPointerUp = true);
        var hint = Text("help-fold");
        var settingsTitle = Text("settings");

        scene.Sound = new SceneObject("Sound").AddComponent<Packs.SoundManager.SoundManager>(m =>
        {
            m.soundManagerEvent = channel;
            m.soundOnSwitch = soundOn;
            m.musicOnSwitch = scene.MusicOn;
        });

        var ui = RectTransform.NewObject("UI");
        ui.SceneObject.AddComponent<CanvasScaler>();
        ui.SceneObject.AddComponent<Canvas>();
        var background = RectTransform.NewObject("Background", ui);
        background.Stretch();
        background.SceneObject.AddComponent<Image>(i => i.Color = Paper);

        // The popups come before the buttons in the scene, as templates of the manager, and are switched on later.
        var popupsRoot = RectTransform.NewObject("Popups", ui);
        popupsRoot.Stretch();
        // The root stays off while the popup and its manager are added, and goes on again only
        // when the manager has its channel and the buttons exist.
        popupsRoot.SceneObject.SetActive(false);
        var settings = RectTransform.NewObject("Settings", popupsRoot);
        settings.Stretch();
        // Stretched over the whole screen at 0.4 opacity, it dims what lies behind the card.
        settings.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.18f, 0.15f, 0.12f, 0.4f));
        var card = RectTransform.NewObject("Card", settings);
        card.SizeDelta = new Vector2(440, 520);
        card.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 32;
        });
        card.SceneObject.AddComponent<Shadow>();
        var title = Caption(card, "Title", new Vector2(0, 200), 44, Ink);
        title.SceneObject.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = settingsTitle;
            t.actionSetText.Bind(title, (label, text) => label.Text = text);
        });
        scene.Settings = settings.SceneObject.AddComponent<PopupSetting>();
        var close = Button(card, "Close", new Vector2(0, -170), Color.FromHex("#81B29A"), [click, squeeze]);
        var settingsPopup = scene.Settings;
        // Closing calls the popup directly, whereas opening goes through the popup channel and the
        // manager.
        close.OnClick.Bind(settingsPopup, p => p.Close());
        scene.Popups = popupsRoot.SceneObject.AddComponent<PopupManager>(m => m.popupEvent = popupEvent);

        var open = Button(ui, "Settings button", new Vector2(0, 300), Color.FromHex("#E07A5F"), [click, squeeze]);
        open.OnClick.Bind(popupEvent, e => e.ShowPopup(settingsPopup.SceneObject));
        var hintButton = Button(ui, "Hint button", new Vector2(0, -340), Color.FromHex("#F2CC8F"), [click, squeeze]);
        // The text is fetched at each press, not when the scene is built, so it follows the
        // language in use at that moment.
        hintButton.OnClick.Bind(toastEvent, e => e.InvokeEventShowToast(hint.GetText() ?? ""));
        // The buttons were added after the popups, so the root is moved behind them in sibling
        // order for an open popup to lie over them. The toasts, added later still, come after
        // both.
        popupsRoot.SetAsLastSibling();
        popupsRoot.SceneObject.SetActive(true);

        var toasts = RectTransform.NewObject("Toasts", ui);
        toasts.Stretch();
        var message = RectTransform.NewObject("Toast", toasts);
        // Equal minimum and maximum anchors pin the toast to one point, 62% of the way up: 0.62 *
        // 960 is about 595 from the bottom, or 365 from the top.
        message.AnchorMin = message.AnchorMax = new Vector2(0.5f, 0.62f);
        message.SizeDelta = new Vector2(480, 96);
        message.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Ink;
            i.CornerRadius = 24;
            // Lets clicks pass through the toast to whatever is beneath it.
            i.RaycastTarget = false;
        });
        var text = Caption(message, "Text", Vector2.Zero, 24, Card);
        // Switched off before the view is added, because this object is only a template.
        // ShownToasts looks for active views among its siblings and skips the template itself.
        message.SceneObject.SetActive(false);
        scene.ToastTemplate = message.SceneObject.AddComponent<ToastMessageView>(v =>
        {
            v.textView = text;
            v.showTime = 1.5f;
        });
        var template = scene.ToastTemplate;
        var toastView = toasts.SceneObject.AddComponent<ToastView.ToastView>(v => v.toastMessageView = template);
        // Links the channel to the view: a hint press raises the toast event, the controller hears
        // it, and the toast view shows the message with the template.
        toasts.SceneObject.AddComponent<ToastController>(c =>
        {
            c.toastEvent = toastEvent;
            c.toastView = toastView;
        });

        // The fade has a canvas of its own, with sorting order 100 to place it above the
        // interface, popups and toasts included.
        var fade = RectTransform.NewObject("Transition");
        fade.SceneObject.AddComponent<CanvasScaler>();
        fade.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var cover = RectTransform.NewObject("Cover", fade);
        cover.Stretch();
        cover.SceneObject.AddComponent<CanvasGroup>();
        cover.SceneObject.AddComponent<Image>(i => i.Color = Ink);
        cover.SceneObject.SetActive(false);
        scene.Cover = cover.SceneObject;
        // The controller finds its target by name, so this string has to match the name the cover
        // object was given above.
        var anim = fade.SceneObject.AddComponent<Animator>(a => a.Controller = FadeAnimation.CreateController("Cover"));
        var transition = scene.Transition;
        fade.SceneObject.AddComponent<SceneTransitionEffect>(e =>
        {
            e.transitionEffectEvent = transition;
            e.anim = anim;
        });
        return scene;
    }

    /// <summary>
    /// The key serves as both asset name and storage key, so two switches can share one storage
    /// without clashing. Nothing is stored at first, so each starts at its default, on.
    /// </summary>
    private static SavedDataBoolObject Switch(string key, MemoryStorage storage) => SharedAsset.Create<SavedDataBoolObject>(key, s =>
    {
        s.sourceData = new InterfaceObject<IDataStorage>(storage);
        s.dataKey = key;
        s.defaultValue = true;
    });

    /// <summary>
    /// A text file that does not load stops the build with its name, instead of leaving a blank
    /// label to puzzle over later.
    /// </summary>
    private static TextLocalizeData Text(string name)
        => TextLocalizeFile.Load(name, File.ReadAllText(Path.Combine(TestContent.Root, "texts", name + ".json")))
           ?? throw new InvalidDataException($"texts/{name}.json did not load");

    /// <summary>
    /// Returns the button with no click action; the caller binds one. Position counts from the
    /// parent's centre, with positive y upwards.
    /// </summary>
    private static Button Button(RectTransform parent, string name, Vector2 at, Color color, ButtonTemplateElement[] elements)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(280, 88);
        rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            // Half the height of 88, which makes the ends fully round.
            i.CornerRadius = 44;
        });
        rect.SceneObject.AddComponent<Shadow>();
        var button = rect.SceneObject.AddComponent<Button>();
        rect.SceneObject.AddComponent<ButtonTemplateHelper>(h => h.elements = elements);
        return button;
    }

    private static Label Caption(RectTransform parent, string name, Vector2 at, float size, Color color)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(420, 80);
        return rect.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = size;
            l.Color = color;
        });
    }

    /// <summary>Saved switches kept in memory: the test needs their values, not a file.</summary>
    private sealed class MemoryStorage : SharedAsset, IDataStorage
    {
        private readonly Dictionary<string, object?> _values = [];

        public void SaveData(bool forceSave)
        {
        }

        public void LoadData()
        {
        }

        public void DeleteAllData() => _values.Clear();

        public void DeleteData(string key) => _values.Remove(key);

        /// <summary>
        /// A miss writes the default into the store as well as returning it: GetData("MusicOn",
        /// true) on an empty store returns true and leaves true saved. A stored null or a value of
        /// another type counts as a miss too, and is overwritten.
        /// </summary>
        public T GetData<T>(string dataKey, T defaultValue)
        {
            if (_values.TryGetValue(dataKey, out var value) && value is T typed)
                return typed;
            _values[dataKey] = defaultValue;
            return defaultValue;
        }

        public void SetData(string key, object? data) => _values[key] = data;
    }
}
