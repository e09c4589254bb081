/*
 * Runs one scripted session in a real window and lets two tests judge what it recorded. RunScene
 * builds the scene on the window thread, where Script moves the real pointer, waits for the UI to
 * react and writes what it sees into a Facts object. The tests only read these facts through the
 * shared Lazy, so the order in which they run does not matter. Nothing is asserted inside the
 * script: a wait that runs out leaves a wrong fact, which fails the test that reads it.
 */
using System.Collections;
using System.Numerics;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.GameUi;

/// <summary>The UI framework in the real window under the virtual X server, driven by real pointer input.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameUiWindowTests
{
    private const int Width = 540;
    /// <summary>
    /// The engine, the window and Pixel must agree on this height. Pixel flips rows with it: window
    /// row 0 becomes captured row 959, and row 959 becomes 0.
    /// </summary>
    private const int Height = 960;

    // Both tests look at one run of the scene; the engine has one run per process and the tests run one at a time.
    private static readonly Lazy<(Facts Facts, List<string> Errors)> _run = new(RunScene);

    [WindowFact]
    public void Real_clicks_open_and_close_a_popup_a_toast_shows_and_hides_the_fade_calls_back_once_and_the_music_loops()
    {
        // The first test to ask runs the scene. If that run throws, the Lazy keeps the exception
        // and the other test fails with it too, without a second run.
        var (facts, errors) = _run.Value;

        Assert.Empty(errors);
        // A real click on the settings button opened the popup through the channel, with the press sound.
        Assert.True(facts.PopupOpenedByClick);
        // One means that a single press sound was playing while the button was still held down.
        Assert.Equal(1, facts.EffectsSoundingAtPress);
        Assert.True(facts.PopupClosedByClick);
        // The hint button's toast showed its text, then hid by itself.
        Assert.Equal("Tap beyond a dashed line to fold the paper.", facts.ToastText);
        Assert.True(facts.ToastHidden);
        // The fade called back once, while its cover was whole, and went away.
        Assert.Equal(1, facts.FadeCallbacks);
        Assert.InRange(facts.CoverAlphaAtCallback, 0.999f, 1f);
        Assert.True(facts.CoverGoneAfterFade);
        // The music loops in the window (there is no sound device here: the source's state tells).
        Assert.True(facts.MusicPlaying);
        Assert.InRange(facts.MusicTime, 1f, 16f);
        // The script records -1 if the source has stopped, so 0 says that the music goes on
        // playing, silenced.
        Assert.Equal(0, facts.MusicVolumeWhenOff);
    }

    [WindowFact]
    public void The_popup_card_is_drawn_and_the_fade_darkens_the_screen_at_its_middle_then_clears()
    {
        // The logged errors are dropped here because the other test already asserts that there are
        // none.
        var (facts, _) = _run.Value;

        Assert.True(Luminance(facts.PopupMiddle) > 0.85f, $"the popup card is not drawn: {facts.PopupMiddle}");
        Assert.True(Luminance(facts.CoveredMiddle) < 0.25f, $"the covered screen is not dark: {facts.CoveredMiddle}");
        Assert.True(Luminance(facts.AfterFadeMiddle) > 0.8f, $"the screen did not come back: {facts.AfterFadeMiddle}");
    }

    private static (Facts, List<string>) RunScene()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: install it to run the window tests");
        // The pointer is given this title to work with, and the random part keeps it from matching
        // a window left by another run.
        var title = "Crease UI framework " + Guid.NewGuid().ToString("N")[..8];
        var pointer = new WindowPointer(title);
        // Set by the build callback once the engine runs. The script lambda reads the variable
        // later, when the scene exists; passing the scene itself at this point would pass null.
        GameUiScene scene = null!;
        var facts = new Facts();
        var errors = Run(title, () => scene = GameUiScene.Build(), () => Script(scene, pointer, facts));
        return (facts, errors);
    }

    private static IEnumerator Script(GameUiScene scene, WindowPointer pointer, Facts facts)
    {
        var music = scene.SoundChannel.PlayLoop(scene.Music)!;
        yield return Frames(5);

        pointer.PressAt(GameUiScene.SettingsButton);
        // This wait has no frame limit of its own. If the press never arrives, the window's 2400
        // frames run out and RunHere reports an unfinished script.
        yield return Wait.Until(() => EventSystem.Current.PressedObject is not null);
        facts.EffectsSoundingAtPress = scene.Sound.EffectSource!.OneShotsPlaying;
        yield return Frames(2);
        WindowPointer.Release();
        // The limits in these waits are frame numbers counted from the start, not lengths of a
        // wait. They rise from 600 to 1800 and must stay in order and below MaxFrames, or a later
        // step would give up at once.
        yield return Wait.Until(() => scene.Settings.Showing || Time.FrameCount > 600);
        facts.PopupOpenedByClick = scene.Popups.GetShowingPopup.Count == 1 && scene.Settings.Showing;
        yield return Frames(10); // the squeeze settles
        // The capture needs a finished frame, so each screenshot is preceded by a wait for the end
        // of the frame.
        yield return Wait.EndOfFrame;
        facts.PopupMiddle = Screenshot.Capture().At(Pixel(GameUiScene.Middle));

        yield return Click(pointer, GameUiScene.CloseButton);
        yield return Wait.Until(() => !scene.Settings.Showing || Time.FrameCount > 900);
        facts.PopupClosedByClick = scene.Popups.GetShowingPopup.Count == 0;

        yield return Click(pointer, GameUiScene.HintButton);
        yield return Wait.Until(() => scene.ShownToasts.Count > 0 || Time.FrameCount > 1200);
        facts.ToastText = scene.ShownToasts.FirstOrDefault()?.textView?.Text;
        // Waits just past the toast's own show time, so changing that time in the template does
        // not break the test.
        yield return Wait.Seconds(scene.ToastTemplate.showTime + 0.2f);
        facts.ToastHidden = scene.ShownToasts.Count == 0;

        var covered = false;
        var group = scene.Cover.GetComponent<CanvasGroup>()!;
        scene.Transition.Fade(() =>
        {
            // Counts the calls and does not merely set a flag, so a fade that called back twice
            // would show as 2.
            facts.FadeCallbacks++;
            // An inactive cover counts as alpha 0, whatever its group says, since it hides
            // nothing.
            facts.CoverAlphaAtCallback = scene.Cover.ActiveSelf ? group.Alpha : 0;
            covered = true;
        });
        yield return Wait.Until(() => covered || Time.FrameCount > 1500);
        yield return Wait.EndOfFrame;
        facts.CoveredMiddle = Screenshot.Capture().At(Pixel(GameUiScene.Middle));
        yield return Wait.Until(() => !scene.Cover.ActiveSelf || Time.FrameCount > 1800);
        facts.CoverGoneAfterFade = !scene.Cover.ActiveSelf;
        yield return Frames(2);
        yield return Wait.EndOfFrame;
        facts.AfterFadeMiddle = Screenshot.Capture().At(Pixel(GameUiScene.Middle));

        facts.MusicPlaying = music.IsPlaying && music.Loop && music.Volume == 1;
        facts.MusicTime = music.Time;
        scene.MusicOn.Value = false;
        // Read straight after the switch, in the same frame, so the volume has to follow the
        // setting at once.
        facts.MusicVolumeWhenOff = music.IsPlaying ? music.Volume : -1;
    }

    private static IEnumerator Click(WindowPointer pointer, Vector2 at)
    {
        pointer.PressAt(at);
        yield return Frames(3); // a press and release inside one frame would be lost
        WindowPointer.Release();
        yield return Frames(2);
    }

    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return null;
    }

    // Window pixels count from the top-left; the captured frame from the bottom-left.
    private static (int X, int Y) Pixel(Vector2 windowPoint) => ((int)windowPoint.X, Height - 1 - (int)windowPoint.Y);

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value: white gives 1, black 0, and a mid
    /// grey of 0.5 gives 0.5.
    /// </summary>
    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static List<string> Run(string title, Action build, Func<IEnumerator> script)
        => WindowThread.Invoke(() => RunHere(title, build, script));

    private static List<string> RunHere(string title, Action build, Func<IEnumerator> script)
    {
        // The sink is added before the engine starts, so errors while the scene is built are
        // caught as well, and it is removed in the finally block so that later tests do not log
        // into it.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var runtime = new EngineRuntime(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
            var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Title = title, Width = Width, Height = Height, MaxFrames = 2400 });
            var finished = false;
            host.Run(runtime, rt =>
            {
                rt.App.TargetFrameRate = 60;
                build();
                new SceneObject("Script").AddComponent<SceneScript>(s => s.script = () => Finish(script(), () => finished = true));
            });
            // The flag stays false when the frame limit ended the run before the script did. Facts
            // would then be incomplete, so the run fails here.
            Assert.True(finished, "The script did not finish within 2400 frames.");
            return [.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Marks the script as done before it asks the application to quit; the host's run returns
    /// after that, and the flag is checked then.
    /// </summary>
    private static IEnumerator Finish(IEnumerator script, Action done)
    {
        yield return script;
        done();
        Application.Quit();
    }

    /// <summary>
    /// Written by the script on the window thread and read once the run is over. The values of -1
    /// mark facts that were never measured, which 0 could not do where 0 is a real result.
    /// </summary>
    private sealed class Facts
    {
        public bool PopupOpenedByClick { get; set; }
        public int EffectsSoundingAtPress { get; set; } = -1;
        public bool PopupClosedByClick { get; set; }
        public Color PopupMiddle { get; set; }
        public string? ToastText { get; set; }
        public bool ToastHidden { get; set; }
        public int FadeCallbacks { get; set; }
        public float CoverAlphaAtCallback { get; set; } = -1;
        public bool CoverGoneAfterFade { get; set; }
        public Color CoveredMiddle { get; set; }
        public Color AfterFadeMiddle { get; set; }
        public bool MusicPlaying { get; set; }
        public float MusicTime { get; set; }
        public float MusicVolumeWhenOff { get; set; } = -1;
    }
}
