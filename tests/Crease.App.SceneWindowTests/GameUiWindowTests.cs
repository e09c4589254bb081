using System.Collections;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using ToastView;

namespace Crease.App.Tests.GameUi;

/// <summary>The game's UI in the scene the app builds, in the real window under the virtual X server, driven by real pointer input.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameUiWindowTests
{
    // Both tests look at one run of the scene.
    private static readonly Lazy<Facts> _run = new(RunScene);

    [WindowFact]
    public void Real_clicks_open_and_close_the_settings_a_toast_shows_and_hides_the_fade_calls_back_once_and_the_music_loops()
    {
        var facts = _run.Value;

        // A real click on the settings button opened the popup through the channel, with the press sound.
        Assert.True(facts.SettingsOpenedByClick);
        Assert.Equal(1, facts.EffectsPlayedByPress);
        Assert.True(facts.SettingsClosedByClick);
        // The skip card's "watch" before any video has loaded says so in a toast, which hides by itself.
        Assert.Equal("No video is ready yet. Please try again in a moment.", facts.ToastText);
        Assert.True(facts.ToastHidden);
        // The fade called back once, while its cover was whole, and went away.
        Assert.Equal(1, facts.FadeCallbacks);
        Assert.InRange(facts.CoverAlphaAtCallback, 0.999f, 1f);
        Assert.True(facts.CoverGoneAfterFade);
        // The music loops in the window (there is no sound device here: the source's state tells).
        Assert.True(facts.MusicPlaying);
        Assert.InRange(facts.MusicTime, 1f, 60f);
        Assert.Equal(0, facts.MusicVolumeWhenOff);
    }

    [WindowFact]
    public void The_settings_card_is_drawn_and_the_fade_covers_the_buttons_then_clears()
    {
        var facts = _run.Value;

        Assert.True(Luminance(facts.SettingsMiddle) > 0.85f, $"the settings card is not drawn: {facts.SettingsMiddle}");
        // The menu sign's ink bar, hidden under the paper-coloured cover at the fade's middle.
        Assert.True(Luminance(facts.BarBefore) < 0.4f, $"the settings button's bar is not drawn: {facts.BarBefore}");
        Assert.True(Luminance(facts.BarCovered) > 0.85f, $"the cover does not hide the bar: {facts.BarCovered}");
        Assert.True(Luminance(facts.BarAfter) < 0.4f, $"the bar did not come back: {facts.BarAfter}");
    }

    private static Facts RunScene()
    {
        var directory = Directory.CreateTempSubdirectory("crease-ui-window-").FullName;
        try
        {
            var facts = new Facts();
            var game = WindowGame.Run(directory, g => Script(g, facts));
            Assert.Empty(game.ErrorsBesideAdLoads);
            return facts;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static IEnumerator Script(WindowGame game, Facts facts)
    {
        var scene = game.Scene;
        var toasts = scene.Ui.Root.SceneObject.GetComponentInChildren<ToastView.ToastView>()!;

        // Before the first video has loaded: skip, then watch.
        yield return game.Click("Skip Button");
        yield return game.Until(() => scene.Aids.Skip.confirmPopup!.Showing, "the skip card opening");
        yield return game.Click("Watch Button");
        yield return game.Until(() => Shown(toasts).Count > 0, "the toast showing");
        facts.ToastText = Shown(toasts).FirstOrDefault()?.textView?.Text;
        yield return game.Click("Cancel Button");
        yield return game.Until(() => Shown(toasts).Count == 0, "the toast hiding", seconds: 5);
        facts.ToastHidden = Shown(toasts).Count == 0;
        yield return game.Until(() => scene.Popups.GetShowingPopup.Count == 0, "the skip card closing");

        // The middle bar of the menu sign lies at the settings button's centre.
        var barPixel = WindowGame.Pixel(SceneQuery.Centre(WindowGame.Find("Settings Button")));
        yield return Wait.EndOfFrame;
        facts.BarBefore = Screenshot.Capture().At(barPixel);

        // Counted as started rather than as still sounding: on a busy machine a frame can outlast the short sound.
        var effectsBefore = scene.Sound.Manager.EffectSource!.OneShotsStarted;
        yield return game.Press(WindowGame.Find("Settings Button"));
        yield return game.Until(() => EventSystem.Current.PressedObject is not null, "the press reaching the settings button");
        facts.EffectsPlayedByPress = scene.Sound.Manager.EffectSource!.OneShotsStarted - effectsBefore;
        yield return WindowGame.Frames(2);
        yield return game.Release();
        yield return game.Until(() => scene.Ui.Settings.Showing, "the settings opening");
        facts.SettingsOpenedByClick = scene.Popups.GetShowingPopup.Count == 1;
        yield return WindowGame.Frames(20); // the card's entrance and the squeeze settle
        yield return Wait.EndOfFrame;
        // Beside the rows, on the card's own paper.
        var card = SceneQuery.ScreenRect(WindowGame.Find("Card", under: "Settings"));
        facts.SettingsMiddle = Screenshot.Capture().At(((int)card.X + 12, (int)card.Center.Y));

        yield return game.Click("Close", under: "Settings");
        yield return game.Until(() => !scene.Ui.Settings.Showing, "the settings closing");
        facts.SettingsClosedByClick = scene.Popups.GetShowingPopup.Count == 0;
        yield return WindowGame.Frames(20);

        var cover = WindowGame.All("Cover").Single(o => o.Transform.Parent?.SceneObject.Name == "Transition");
        var group = cover.GetComponent<CanvasGroup>()!;
        var covered = false;
        scene.Ui.Transition.Fade(() =>
        {
            facts.FadeCallbacks++;
            facts.CoverAlphaAtCallback = cover.ActiveSelf ? group.Alpha : 0;
            covered = true;
        });
        yield return game.Until(() => covered, "the fade's call back");
        yield return Wait.EndOfFrame;
        facts.BarCovered = Screenshot.Capture().At(barPixel);
        yield return game.Until(() => !cover.ActiveSelf, "the cover going away");
        facts.CoverGoneAfterFade = !cover.ActiveSelf;
        yield return WindowGame.Frames(2);
        yield return Wait.EndOfFrame;
        facts.BarAfter = Screenshot.Capture().At(barPixel);

        var music = scene.Sound.Manager.LoopStore!.SceneObject.GetComponentsInChildren<AudioSource>().Single(s => s.Clip == scene.Sound.Sounds.Music);
        facts.MusicPlaying = music.IsPlaying && music.Loop && music.Volume == 1;
        facts.MusicTime = music.Time;
        scene.Saved.MusicOn.Value = false;
        facts.MusicVolumeWhenOff = music.IsPlaying ? music.Volume : -1;
    }

    private static List<ToastMessageView> Shown(ToastView.ToastView toasts)
        => [.. toasts.SceneObject.GetComponentsInChildren<ToastMessageView>().Where(v => !ReferenceEquals(v, toasts.toastMessageView))];

    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private sealed class Facts
    {
        public bool SettingsOpenedByClick { get; set; }
        public int EffectsPlayedByPress { get; set; } = -1;
        public bool SettingsClosedByClick { get; set; }
        public Color SettingsMiddle { get; set; }
        public string? ToastText { get; set; }
        public bool ToastHidden { get; set; }
        public int FadeCallbacks { get; set; }
        public float CoverAlphaAtCallback { get; set; } = -1;
        public bool CoverGoneAfterFade { get; set; }
        public Color BarBefore { get; set; }
        public Color BarCovered { get; set; }
        public Color BarAfter { get; set; }
        public bool MusicPlaying { get; set; }
        public float MusicTime { get; set; }
        public float MusicVolumeWhenOff { get; set; } = -1;
    }
}
