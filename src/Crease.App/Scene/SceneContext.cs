using Crease.Engine;
using GameComponents.LevelView;
using Packs.DataManager;
using Packs.Popup;
using Packs.VibrateManager;

namespace Crease.App.Scene;

/// <summary>The scene's shared pieces, filled in area by area as the scene is built.</summary>
internal sealed class SceneContext(SceneOptions options)
{
    public SceneOptions Options { get; } = options;

    public string Content(params string[] parts) => Path.Combine([Options.ContentDirectory, .. parts]);

    /// <summary>Inactive root under which the templates (levels, strips, popups) wait to be cloned.</summary>
    public SceneObject Templates { get; } = CreateTemplatesRoot();

    public BinaryDataStorage SaveStorage { get; set; } = null!;

    public SavedDataIntObject LevelIndex { get; set; } = null!;

    public SavedDataBoolObject SoundOn { get; set; } = null!;

    public SavedDataBoolObject MusicOn { get; set; } = null!;

    public SavedDataBoolObject VibrateOn { get; set; } = null!;

    public SavedDataBoolObject Rated { get; set; } = null!;

    public SavedDataBoolObject CanRequestNotification { get; set; } = null!;

    public SavedDataIntObject SessionIndex { get; set; } = null!;

    /// <summary>The accessibility switch that scales every label up.</summary>
    public SavedDataBoolObject LargerText { get; set; } = null!;

    public VibrateManager VibrateManager { get; set; } = null!;

    public Camera MainCamera { get; set; } = null!;

    public LevelGenerator LevelGenerator { get; set; } = null!;

    public LevelGeneratorEvent LevelGeneratorEvent { get; set; } = null!;

    public LevelStore LevelStore { get; set; } = null!;

    public DataManager DataManager { get; set; } = null!;

    public GameTexts Texts { get; set; } = null!;

    public Canvas Canvas { get; set; } = null!;

    public RectTransform UiRoot { get; set; } = null!;

    public RectTransform Hud { get; set; } = null!;

    /// <summary>The HUD's "Level N" line; it shows the saved level, or the level being replayed.</summary>
    public ToastView.TextFormatView LevelLabel { get; set; } = null!;

    public Button SettingsButton { get; set; } = null!;

    public Button ShareButton { get; set; } = null!;

    public Button RateButton { get; set; } = null!;

    public PopupSetting Settings { get; set; } = null!;

    public ToastView.ToastEvent ToastEvent { get; set; } = null!;

    public GameComponents.SceneTransitionEffect.SceneTransitionEffectEvent Transition { get; set; } = null!;

    public Packs.TextLocalize.CurrentLanguageObject LanguageObject { get; set; } = null!;

    public Packs.SoundManager.SoundManagerEvent SoundChannel { get; set; } = null!;

    public GameSounds Sounds { get; set; } = null!;

    public GameComponents.ThemeManager.ThemeManager ThemeManager { get; set; } = null!;

    public GameComponents.LevelController.LevelController LevelController { get; set; } = null!;

    /// <summary>The ads manager, once ads are part of the scene.</summary>
    public Packs.AdsManager.AdsManager? AdsManager { get; set; }

    public Packs.AdsManager.AdsScene? Ads { get; set; }

    public Packs.RateConfig.RateConfig RateConfig { get; set; } = null!;

    /// <summary>Services the app owns for the run; disposed when it ends.</summary>
    public List<IDisposable> Disposables { get; } = [];

    public PopupEvent PopupEvent { get; set; } = null!;

    /// <summary>The layer the popups live under, as children of the popup manager.</summary>
    public RectTransform PopupRoot { get; set; } = null!;

    private static SceneObject CreateTemplatesRoot()
    {
        var root = new SceneObject("Templates");
        root.SetActive(false);
        return root;
    }
}
