using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Paper;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GameComponents.PlayAids;
using GameComponents.SplitLineView;
using Packs.DataManager;
using Packs.InterfaceObject;
using GameLevelView = GameComponents.LevelView.LevelView;

namespace Crease.Game.Tests.PlayAids;

/// <summary>A headless run with a level store of small test levels, a generator on a saved level index, and a camera over the paper.</summary>
internal sealed class AidsRig : IDisposable
{
    public AidsRig(params TestLevel[] levels)
        : this(() => [.. levels.Select(l => (l.BuildMesh(), l.Data, l.TilingAndOffset))])
    {
    }

    /// <summary>A rig over shipped level files.</summary>
    public AidsRig(IEnumerable<LevelFile> files)
        : this(() => [.. files.Select(f => (f.CreateMesh(), f.ToFoldLineData(), f.GetTilingAndOffset()))])
    {
    }

    /// <remarks>The levels' meshes are made once the run is there: a mesh belongs to the run that made it.</remarks>
    private AidsRig(Func<(Mesh Mesh, ListFoldLineData Data, Vector4 TilingAndOffset)[]> makeLevels)
    {
        Host = new HeadlessHost();
        Log.AddSink(Logs);
        var levels = makeLevels();

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 2;
        });

        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        LevelIndex = SharedAsset.Create<SavedDataIntObject>("LevelIndex", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = "LevelIndex";
        });
        Channel = SharedAsset.Create<LevelGeneratorEvent>("Level Generator Event");

        Templates = new SceneObject("Templates");
        Templates.SetActive(false);
        StripTemplate = Strip("Strip template", Templates.Transform);
        Store = SharedAsset.Create<LevelStore>("Levels");
        for (var i = 0; i < levels.Length; i++)
            Store.levels.Add(Template(levels[i], $"Level {i}"));

        Generator = new SceneObject("Level Generator").AddComponent<LevelGenerator>(g =>
        {
            g.levelStore = new InterfaceObject<ILevelStore>(Store);
            g.levelIndex = LevelIndex;
            g.levelGeneratorEvent = Channel;
        });
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public Camera Camera { get; }

    public SavedDataIntObject LevelIndex { get; }

    public LevelGeneratorEvent Channel { get; }

    public SceneObject Templates { get; }

    public SplitLineView StripTemplate { get; }

    public LevelStore Store { get; }

    public LevelGenerator Generator { get; }

    /// <summary>The current level's paper.</summary>
    public PaperView Paper => CurrentPaper.Of(Generator) ?? throw new InvalidOperationException("No level is in play.");

    /// <summary>The template's name of the current level ("Level 1").</summary>
    public string CurrentName => Generator.CurrentLevel!.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    /// <summary>Creates the saved level, as the scene does at start.</summary>
    public AidsRig Started()
    {
        // Uses the stored index, so a test can set LevelIndex first to begin on another level. The
        // frame after it lets the new level's components run before a test looks at them.
        Generator.GenerateLevel(LevelIndex.Value);
        Host.Step();
        return this;
    }

    /// <summary>The screen point over a paper-local point of the current paper.</summary>
    public Vector2 ScreenPoint(float x, float y)
    {
        // Goes from paper-local to world to screen, so a point stays right wherever the level's
        // objects stand. The depth is dropped, as a tap needs two coordinates.
        var screen = Camera.WorldToScreenPoint(Paper.Transform.TransformPoint(new Vector3(x, y, 0)));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps a paper-local point and lets the fold or unfold run to its end.</summary>
    public void TapAndSettle(float x, float y)
    {
        // Needs a level in play: Paper throws when the generator has none.
        Host.Tap(ScreenPoint(x, y));
        Settle();
    }

    /// <summary>Runs frames until one fold animation has surely ended.</summary>
    public void Settle() => Host.StepSeconds(PaperView.FoldDuration + 0.05);

    /// <summary>A key press reported by the host, seen in the next frame.</summary>
    public void PressKey(Key key)
    {
        Host.Runtime.Keyboard.ReportKeyPress(key);
        Host.Step();
    }

    /// <summary>A fold-line strip: a mesh holder, a renderer and the strip view.</summary>
    public static SplitLineView Strip(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent);
        // The filter and renderer must exist before the view, whose setup callback stores them.
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        return obj.AddComponent<SplitLineView>(s =>
        {
            s.width = 0.05f;
            s.loopUnit = 0.2f;
            s.meshFilter = filter;
            s.meshRenderer = renderer;
        });
    }

    public void Dispose()
    {
        // The log outlives the rig, so a sink left behind would go on collecting messages from
        // later tests.
        Log.RemoveSink(Logs);
        Host.Dispose();
    }

    /// <summary>
    /// Builds one level from the bottom up: strips, then the paper that uses them, then the data
    /// that fills the paper, then the level view that ties both together. Each callback refers to a
    /// component made before it, so the steps cannot be swapped.
    /// </summary>
    private GameLevelView Template((Mesh Mesh, ListFoldLineData Data, Vector4 TilingAndOffset) level, string name)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(Templates.Transform);
        var strips = Child(root, "Fold Lines").AddComponent<SplitLineViewGenerator>(g => g.template = StripTemplate);
        var paperObject = Child(root, "Paper");
        var filter = paperObject.AddComponent<MeshFilter>();
        var renderer = paperObject.AddComponent<MeshRenderer>();
        var paper = paperObject.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.targetRender = renderer;
            p.renderingCamera = Camera;
            p.splitLineViewGenerator = strips;
            // HintTests counts on this height: a flap folded once lies two steps, 0.02, nearer the
            // viewer.
            p.stepHeight = 0.01f;
        });
        var data = root.AddComponent<PaperDataInitialize>(d =>
        {
            d.paperView = paper;
            d.mesh = level.Mesh;
            // X and Y are the icon's scale, Z and W its offset; the default (1, 1, 0, 0) gives
            // tiling (1, 1) and offset (0, 0).
            d.tilingIcon = new Vector2(level.TilingAndOffset.X, level.TilingAndOffset.Y);
            d.offsetIcon = new Vector2(level.TilingAndOffset.Z, level.TilingAndOffset.W);
            d.listFoldLineData = level.Data;
        });
        return root.AddComponent<GameLevelView>(v =>
        {
            v.paperView = new InterfaceObject<IPaperView>(paper);
            v.paperDataInitialize = data;
        });
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Keeps the child's local values instead of its world place, so it sits exactly on its
        // parent.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
