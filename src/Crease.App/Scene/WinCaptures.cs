using System.Collections;
using System.Globalization;
using System.Numerics;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App.Scene;

/// <summary>Keeps, for each level won, a PNG of the frame in which the win is found, before the win's own animation
/// changes anything, named after the level's file (<c>005-two-flaps.png</c>).</summary>
/// <remarks>
/// Each capture is announced by one log line that says where the icon's square lies in it, in window pixels with
/// the origin at the top-left: <c>Win capture 005-two-flaps.png icon: (x, y)-(x, y)</c>, the first point where the
/// icon's own coordinate is (0, 0), the second where it is (1, 1). That is enough to hold the capture against the
/// icon's picture.
/// </remarks>
internal sealed class WinCaptures : Component
{
    public LevelGenerator? levelGenerator;
    public Camera? targetCamera;

    /// <summary>The folder the captures go to; made when missing.</summary>
    public string directory = "";

    private ILevelView? _level;
    private GamePaperView? _paper;

    /// <summary>Captures written so far.</summary>
    public int Count { get; private set; }

    public static WinCaptures Attach(PaperArea paper, string directory) =>
        new SceneObject("Win Captures").AddComponent<WinCaptures>(c =>
        {
            c.levelGenerator = paper.LevelGenerator;
            c.targetCamera = paper.MainCamera;
            c.directory = directory;
        });

    protected override void Update()
    {
        var level = levelGenerator?.CurrentLevel;
        if (level == _level)
            return;
        Unsubscribe();
        _level = level;
        if (level is null || !Exists(level.SceneObject))
            return;
        _paper = level.SceneObject.GetComponentInChildren<GamePaperView>();
        if (_paper is not null)
            _paper.OnWin += OnWin;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_paper is not null)
            _paper.OnWin -= OnWin;
        _paper = null;
    }

    private void OnWin()
    {
        if (_level is { } level && Exists(level.SceneObject) && _paper is { } paper)
            StartTask(IeCapture(level.SceneObject, paper));
    }

    /// <summary>The win is found in a frame task; the frame it is found in is drawn after the tasks, so the capture waits for its end.</summary>
    private IEnumerator IeCapture(SceneObject level, GamePaperView paper)
    {
        yield return Wait.EndOfFrame;
        var png = ScreenCapture.CaptureScreenshotAsPng();
        if (png is null)
        {
            Log.Warning("Win captures need a window; this run has no screen to capture.");
            yield break;
        }
        var info = level.GetComponent<LevelInfo>();
        var stem = info is { fileName.Length: > 0 } ? Path.GetFileNameWithoutExtension(info.fileName) : level.Name;
        var name = stem + ".png";
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(Path.Combine(directory, name), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the win capture {name} in {directory}: {e.Message}");
            yield break;
        }
        Count++;
        Log.Info($"Win capture {name} icon: {IconSquare(level, paper)}");
    }

    private string IconSquare(SceneObject level, GamePaperView paper)
    {
        var data = level.GetComponent<PaperDataInitialize>();
        if (data?.mesh is not { } mesh || !Exists(mesh) || !Exists(targetCamera))
            return "unknown";
        var placement = IconPlacement.Of(mesh, data.tilingIcon, data.offsetIcon);
        return $"{WindowPoint(paper, placement.Min)}-{WindowPoint(paper, placement.Max)}";
    }

    private string WindowPoint(GamePaperView paper, Vector2 local)
    {
        var screen = targetCamera!.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(local, 0)));
        return string.Create(CultureInfo.InvariantCulture, $"({screen.X:F1},{Screen.Height - screen.Y:F1})");
    }
}
