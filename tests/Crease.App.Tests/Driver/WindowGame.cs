using System.Collections;
using System.Globalization;
using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.GameWindow;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Raylib;
using Crease.Game.Tests.Reliability;

namespace Crease.App.Tests.Driver;

/// <summary>The scene the app builds, in a real window of this process, driven by a script with the desktop's real pointer.</summary>
/// <remarks>
/// The script runs as a frame task of the scene: it yields the steps below (a click on a widget, a wait for a
/// condition) and frames go on meanwhile. A step that times out records its failure and ends the script; the
/// run then fails the test with it. Screen points count from the bottom-left, as the engine's do.
/// </remarks>
internal sealed class WindowGame
{
    private readonly string _title;
    private readonly List<string> _failures = [];
    private string? _window;

    private WindowGame(string title, int width, int height)
    {
        _title = title;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The scene, once built.</summary>
    public BuiltScene Scene { get; private set; } = null!;

    /// <summary>The window host running the scene.</summary>
    public RaylibHost Host { get; private set; } = null!;

    /// <summary>Error lines logged during the run.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>The error lines besides the house network's failed loads (no fill, or the request lost), which the content's ad settings make now and then and the ads manager logs and tries again.</summary>
    public IReadOnlyList<string> ErrorsBesideAdLoads
        => [.. Errors.Where(e => !(e.StartsWith("Failed to load the ad. (reason: ", StringComparison.Ordinal) || e.EndsWith(": No ad to show.", StringComparison.Ordinal) || e.EndsWith(": The request did not reach the ad network.", StringComparison.Ordinal)))];

    /// <summary>The paper of the level now on screen, when it takes taps.</summary>
    public GameComponents.PaperView.PaperView? PlayingPaper
        => Scene.Paper.LevelGenerator.CurrentLevel?.SceneObject.GetComponentInChildren<GameComponents.PaperView.PaperView>() is { IsPlaying: true } paper ? paper : null;

    /// <summary>The screen point over a point of the current level's flat paper.</summary>
    public Vector2 PaperPoint(Vector2 local)
    {
        var paper = PlayingPaper ?? throw new InvalidOperationException("No level takes taps now.");
        var screen = Scene.Paper.MainCamera.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(local, 0)));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The solution's taps of the current level, in its paper's coordinates.</summary>
    public Vector2[] SolutionTaps()
        => PlayingPaper?.SceneObject.GetComponentInParent<GameComponents.LevelView.LevelInfo>()?.solutionTaps ?? [];

    /// <summary>Builds the game over <paramref name="dataDirectory"/> in a <paramref name="width"/> x <paramref name="height"/> window and runs <paramref name="script"/> once the first level takes taps.</summary>
    /// <remarks>Frames keep coming at the full rate while the screen is still (scripts count frames), unless <paramref name="waitWhenStill"/>, as the game's own window does.</remarks>
    public static WindowGame Run(string dataDirectory, Func<WindowGame, IEnumerator> script, int width = 540, int height = 960, SceneOptions? options = null, long maxFrames = 3600, bool waitWhenStill = false)
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        var game = new WindowGame("Crease scene " + Guid.NewGuid().ToString("N")[..8], width, height);
        var sceneOptions = (options ?? new SceneOptions { ContentDirectory = "" }) with { ContentDirectory = ProofRun.ContentDirectory() };
        WindowThread.Invoke(() =>
        {
            game.RunHere(dataDirectory, sceneOptions, script, maxFrames, waitWhenStill);
            return true;
        });
        Assert.True(game._failures.Count == 0, string.Join(Environment.NewLine, game._failures.Concat(game.Errors)));
        return game;
    }

    /// <summary>The one UI object shown now named <paramref name="name"/> (under an object named <paramref name="under"/> when given).</summary>
    public static RectTransform Find(string name, string? under = null) => SceneQuery.Find(EngineRuntime.Current, name, under);

    /// <summary>Every object of the run named <paramref name="name"/>, shown or not.</summary>
    public static IEnumerable<SceneObject> All(string name) => SceneQuery.All(EngineRuntime.Current).Where(o => o.Name == name);

    /// <summary>The label shown now with the text <paramref name="text"/>, or null.</summary>
    public static Label? FindText(string text) => SceneQuery.FindText(EngineRuntime.Current, text);

    /// <summary>Presses the real pointer over the middle of <paramref name="widget"/> once it has come to rest; frames go on while the desktop tool works.</summary>
    public IEnumerator Press(RectTransform widget)
    {
        yield return Settled(widget);
        yield return Press(SceneQuery.Centre(widget));
    }

    /// <summary>Presses the real pointer at a screen point.</summary>
    public IEnumerator Press(Vector2 screenPoint)
    {
        // The pointer arrives first and the game sees it there for a couple of frames, then the button goes down: a
        // move and a press that reach the game in one frame would press before the widget under it has seen the pointer.
        yield return MoveTo(screenPoint);
        yield return Frames(2);
        yield return Desktop(DesktopTools.Down, "pressing the pointer");
    }

    /// <summary>Moves the real pointer to a screen point (a drag while it is pressed).</summary>
    public IEnumerator MoveTo(Vector2 screenPoint)
    {
        _window ??= DesktopTools.FindWindow(_title);
        var (x, y) = WindowPixel(screenPoint);
        var window = _window;
        return Desktop(() => DesktopTools.Move(window, x, y), $"moving to ({x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)})");
    }

    /// <summary>Drags the real pointer from one screen point to another in a few steps, a frame or two each, as a hand does.</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to)
    {
        yield return Press(from);
        yield return Frames(2);
        for (var t = 0.25f; t <= 1; t += 0.25f)
        {
            yield return MoveTo(Vector2.Lerp(from, to, t));
            yield return Frames(2);
        }
        yield return Release();
        yield return Frames(2);
    }

    /// <summary>Presses and releases a key of the real keyboard (an xdotool key name: "Tab", "shift+Tab", "Return") in the window.</summary>
    public IEnumerator Key(string key)
    {
        _window ??= DesktopTools.FindWindow(_title);
        var window = _window;
        yield return Desktop(() => DesktopTools.Key(window, key), $"pressing {key}");
        yield return Frames(2);
    }

    /// <summary>Releases the real pointer.</summary>
    public IEnumerator Release() => Desktop(DesktopTools.Release, "releasing the pointer");

    /// <summary>Clicks the middle of <paramref name="widget"/> once it has come to rest (a popup's entrance moves its buttons): press, a few frames, release.</summary>
    public IEnumerator Click(RectTransform widget)
    {
        yield return Settled(widget);
        yield return Click(SceneQuery.Centre(widget));
    }

    /// <summary>Waits until <paramref name="widget"/> has kept its place on the screen for a few frames.</summary>
    public IEnumerator Settled(RectTransform widget)
    {
        var last = SceneQuery.ScreenRect(widget);
        var still = 0;
        var deadline = Time.RealTime + 5;
        while (still < 3)
        {
            if (Time.RealTime > deadline)
            {
                Fail($"'{widget.SceneObject.Name}' did not come to rest within 5 s");
                yield break;
            }
            yield return null;
            var now = SceneQuery.ScreenRect(widget);
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    /// <summary>Clicks the widget shown now named <paramref name="name"/>.</summary>
    public IEnumerator Click(string name, string? under = null) => Click(Find(name, under));

    /// <summary>Clicks a screen point: press, a few frames, release (a press and release inside one frame would be lost).</summary>
    public IEnumerator Click(Vector2 screenPoint)
    {
        yield return Press(screenPoint);
        yield return Frames(3);
        yield return Release();
        yield return Frames(2);
    }

    /// <summary>Waits until <paramref name="condition"/> holds; after <paramref name="seconds"/> of real time the run fails, naming <paramref name="what"/>.</summary>
    public IEnumerator Until(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = Time.RealTime + seconds;
        while (!condition())
        {
            if (Time.RealTime > deadline)
            {
                Fail($"{what} did not happen within {seconds} s");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="count"/> frames.</summary>
    public static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return null;
    }

    /// <summary>Records a failed check; the run fails with it at its end.</summary>
    public void Fail(string failure) => _failures.Add(failure);

    /// <summary>Records <paramref name="failure"/> unless <paramref name="condition"/> holds.</summary>
    public void Check(bool condition, string failure)
    {
        if (!condition)
            Fail(failure);
    }

    /// <summary>The screen pixel (from the bottom-left) of a screen point, as the captured frame counts them.</summary>
    public static (int X, int Y) Pixel(Vector2 screenPoint) => ((int)screenPoint.X, (int)screenPoint.Y);

    private (int X, int Y) WindowPixel(Vector2 screenPoint) => ((int)MathF.Round(screenPoint.X), Height - (int)MathF.Round(screenPoint.Y));

    private IEnumerator Desktop(Action action, string what)
    {
        var task = Task.Run(action);
        yield return Wait.Until(() => task.IsCompleted);
        if (task.IsFaulted)
            Fail($"{what} failed: {task.Exception?.InnerException?.Message}");
        yield return null;
    }

    private void RunHere(string dataDirectory, SceneOptions options, Func<WindowGame, IEnumerator> script, long maxFrames, bool waitWhenStill)
    {
        // The window's run: its log and the runtime below share this context.
        using var run = RunContext.Enter(new RunContext());
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dataDirectory, ScreenWidth = Width, ScreenHeight = Height });
            var host = Host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Title = _title, Width = Width, Height = Height, MaxFrames = maxFrames, WaitWhenStill = waitWhenStill });
            var finished = false;
            var opened = host.Run(runtime, rt =>
            {
                Scene = GameScene.Build(rt, options);
                new SceneObject("Script").AddComponent<SceneScript>(s => s.script = () => Script(script, () => finished = true));
            });
            Scene?.Dispose();
            Errors = [.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];
            Assert.True(opened, string.Join("\n", Errors));
            if (!finished && _failures.Count == 0)
                Fail($"The script did not finish within {maxFrames} frames.");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private IEnumerator Script(Func<WindowGame, IEnumerator> script, Action done)
    {
        // A reused window takes a few frames to settle at its new size; the level then comes in.
        yield return Frames(5);
        yield return Until(() => PlayingPaper is not null, "the first level taking taps");
        if (_failures.Count == 0)
            yield return Guarded(script(this));
        done();
        Application.Quit();
    }

    /// <summary>One step of a script; a step that throws fails the run at once.</summary>
    private bool MoveNext(IEnumerator step)
    {
        try
        {
            return step.MoveNext();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail($"The script threw: {e}");
            return false;
        }
    }

    /// <summary>Runs <paramref name="script"/> step by step, stopping at the first failure.</summary>
    private IEnumerator Guarded(IEnumerator script)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(script);
        while (stack.Count > 0)
        {
            if (_failures.Count > 0)
                yield break;
            var top = stack.Peek();
            if (!MoveNext(top))
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
                stack.Push(nested);
            else
                yield return top.Current;
        }
    }
}
