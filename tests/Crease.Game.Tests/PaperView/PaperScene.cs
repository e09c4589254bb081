using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;
using GameComponents.SplitLineView;
using Packs.DataManager;
using Packs.VibrateManager;
using EngineLog = Crease.Engine.Log;

namespace Crease.Game.Tests.Paper;

/// <summary>A headless run with one paper on screen: a camera in front of it, its fold-line strips, a vibrator that records.</summary>
internal sealed class PaperScene : IDisposable
{
    private PaperScene(HeadlessHost host)
    {
        Host = host;
        EngineLog.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingVibrator Vibrator { get; } = new();

    public SavedDataBoolObject VibrationSwitch { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PaperView Paper { get; private set; } = null!;

    public SplitLineViewGenerator Strips { get; private set; } = null!;

    public int FoldsStarted { get; private set; }

    public int UnfoldsStarted { get; private set; }

    public int Wins { get; private set; }

    /// <summary>The level mesh handed to the paper.</summary>
    public Mesh LevelMesh { get; private set; } = null!;

    /// <summary>The working mesh's positions now.</summary>
    public Vector3[] Vertices => Paper.Mesh!.Vertices;

    /// <summary>The working mesh's normals now.</summary>
    public Vector3[] Normals => Paper.Mesh!.Normals;

    /// <summary>Builds the scene and sets the level up on the paper.</summary>
    public static PaperScene Start(TestLevel level, float stepHeight = 0.01f, int seed = 1)
    {
        var scene = new PaperScene(new HeadlessHost(new HeadlessOptions { Seed = seed }));
        scene.Build(level, stepHeight);
        return scene;
    }

    /// <summary>Taps the paper at a paper-local point, seen through the camera.</summary>
    public void Tap(float x, float y) => Host.Tap(ScreenPoint(x, y));

    /// <summary>The screen point over a paper-local point.</summary>
    public Vector2 ScreenPoint(float x, float y)
    {
        var screen = Camera.WorldToScreenPoint(Paper.Transform.TransformPoint(new Vector3(x, y, 0)));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps, then lets the fold or unfold it starts run to its end.</summary>
    public void TapAndSettle(float x, float y)
    {
        Tap(x, y);
        Settle();
    }

    /// <summary>Runs frames until one fold animation has surely ended.</summary>
    public void Settle() => Host.StepSeconds(PaperView.FoldDuration + 0.05);

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        Host.Dispose();
    }

    private void Build(TestLevel level, float stepHeight)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 2;
        });

        VibrationSwitch = Crease.Game.Tests.Vibration.VibrationSwitch.Create(on: true);
        var vibrateManager = SharedAsset.Create<VibrateManager>("Vibrate manager", v =>
        {
            v.vibrateOn = VibrationSwitch;
            v.vibrator = Vibrator;
        });

        var stripTemplate = new SceneObject("Strip template");
        stripTemplate.SetActive(false);
        var stripFilter = stripTemplate.AddComponent<MeshFilter>();
        var stripRenderer = stripTemplate.AddComponent<MeshRenderer>();
        var strip = stripTemplate.AddComponent<SplitLineView>(s =>
        {
            s.width = 0.05f;
            s.loopUnit = 0.2f;
            s.meshFilter = stripFilter;
            s.meshRenderer = stripRenderer;
        });

        var paperObject = new SceneObject("Paper");
        var filter = paperObject.AddComponent<MeshFilter>();
        var renderer = paperObject.AddComponent<MeshRenderer>();
        Strips = new SceneObject("Fold lines").AddComponent<SplitLineViewGenerator>(g => g.template = strip);
        Paper = paperObject.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.targetRender = renderer;
            p.renderingCamera = Camera;
            p.splitLineViewGenerator = Strips;
            p.vibrateManager = vibrateManager;
            p.stepHeight = stepHeight;
        });
        Paper.onStartFold.AddListener(() => FoldsStarted++);
        Paper.onStartUnFold.AddListener(() => UnfoldsStarted++);
        Paper.OnWin += () => Wins++;

        LevelMesh = level.BuildMesh();
        Paper.Setup(LevelMesh, null, level.TilingAndOffset, level.Data);
        Host.Step();
    }
}
