using System.Numerics;
using Crease.Engine;
using Crease.Services.Vibration;
using GameComponents.CongratsParticle;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GameComponents.SplitLineView;
using Packs.InterfaceObject;
using Packs.VibrateManager;
using GameLevelView = GameComponents.LevelView.LevelView;
using GamePaperView = GameComponents.PaperView.PaperView;
using GameSplitLineView = GameComponents.SplitLineView.SplitLineView;

namespace Crease.App.Scene;

/// <summary>The camera, the paper's materials, one template per level file, the level store and the generator.</summary>
internal static class PaperScene
{
    /// <summary>Height step between fold layers, in paper units.</summary>
    private const float StepHeight = 0.01f;

    /// <summary>Confetti speeds and sizes per paper unit of the flat paper's longer side.</summary>
    private const float ConfettiScale = 0.25f;

    /// <summary>The camera, the level templates and their store, and the generator with its framing, announcer and first level.</summary>
    /// <remarks>
    /// <c>themeManager</c>: Made first: each level's paper follows the theme.
    /// <c>templates</c>: The inactive root the level templates wait under.
    /// <c>sound</c>: Each level's win plays the win clip through its channel.
    /// </remarks>
    public static PaperArea Build(SceneOptions options, SavedDataArea saved, SoundArea sound, UiArea ui, GameComponents.ThemeManager.ThemeManager themeManager, SceneObject templates)
    {
        var vibrator = options.Vibrator ?? new DesktopVibrator();
        var camera = BuildCamera(vibrator as DesktopVibrator);
        var vibrateManager = SharedAsset.Create<VibrateManager>("Vibrate Manager", v =>
        {
            v.vibrateOn = saved.VibrateOn;
            v.vibrator = vibrator;
        });

        var shaders = options.Content("shaders");
        var paperMaterial = new Material(Shader.FromFiles(shaders, "paper", blendsEdges: true), "Paper");
        paperMaterial.Properties.SetVector("_ShadowOffset", new Vector4(0.04f, -0.06f, StepHeight, 0.16f));
        // While the won picture is lifted off the paper, its silhouette there reads as its soft, warm shadow.
        paperMaterial.Properties.SetColor("_SilhouetteColor", new Color(0.27f, 0.2f, 0.15f, 0.62f));
        var stripMaterial = new Material(Shader.FromFiles(shaders, "strip", transparent: true), "Fold Line") { RenderQueue = 3000 };
        // The lines' two tones follow the theme's paper; a thin line is widened in the window.
        camera.SceneObject.AddComponent<GameComponents.Accessibility.FoldLineLookView>(v =>
        {
            v.themeManager = themeManager;
            v.material = stripMaterial;
        });
        var iconMaterial = new Material(Shader.FromFiles(shaders, "icon", transparent: true), "Full Icon") { RenderQueue = 3100 };
        var strip = StripTemplate(templates, stripMaterial);
        var look = new LevelLook(camera, vibrateManager, themeManager, paperMaterial, iconMaterial, strip, sound, ui.ToastEvent, ui.Texts["wrong-order"], ui.Texts["level-complete"], PaperTextures.Make());

        var store = SharedAsset.Create<LevelStore>("Level Store");
        var icons = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        var (files, refused) = LoadLevelFiles(options);
        var refusedText = ui.Texts["level-refused"];
        if (refused.Count > 0)
        {
            new SceneObject("Refused Levels Notice").AddComponent<RefusedLevelsNotice>(n =>
            {
                n.toastEvent = ui.ToastEvent;
                n.text = refusedText;
                n.fileNames = refused;
            });
        }
        foreach (var (fileName, file) in files)
        {
            var icon = Icon(options, icons, file.Icon);
            store.levels.Add(LevelTemplate(templates, fileName, file, icon, look));
        }
        if (store.levels.Count == 0)
            Log.Error($"No level could be loaded from {options.LevelsDirectory ?? options.Content("levels")}; the game has nothing to play.");

        var generatorEvent = SharedAsset.Create<LevelGeneratorEvent>("Level Generator Event");
        var generatorObject = new SceneObject("Level Generator");
        var generator = generatorObject.AddComponent<LevelGenerator>(g =>
        {
            g.levelStore = new InterfaceObject<ILevelStore>(store);
            g.levelIndex = saved.LevelIndex;
            g.levelGeneratorEvent = generatorEvent;
        });

        generatorObject.AddComponent<AutoGenerateCurrentLevel>(a =>
        {
            a.levelIndex = saved.LevelIndex;
            a.levelGenerator = generator;
        });
        return new PaperArea(camera, vibrateManager, store, generator, generatorEvent)
        {
            // Levels made while the game runs (the daily puzzle) get the same look and win moment as the shipped ones.
            MakeTemplate = (fileName, file) => LevelTemplate(templates, fileName, file, Icon(options, icons, file.Icon), look),
        };
    }

    /// <summary>Keeps the level's paper in view and clear of the UI around it; made once every piece of that UI is in place. The level's announcer comes right after it, so the taps it logs are where the framed paper lies.</summary>
    /// <param name="paper">The camera rig it moves and the generator whose level it frames.</param>
    /// <param name="saved">The saved level index the announcer names.</param>
    /// <param name="ads">The banner's room, which the paper keeps clear of while it shows.</param>
    /// <param name="keepAbove">What the paper stays above (the help and teaching lines).</param>
    /// <param name="keepBelow">What the paper stays below (the title, the play buttons, the goal card).</param>
    /// <param name="keepAboveShownOrNot">What the paper stays above whether it shows or not (the toasts' place).</param>
    public static LevelFraming AddFraming(PaperArea paper, SavedDataArea saved, AdsArea ads, RectTransform[] keepAbove, RectTransform[] keepBelow, RectTransform[] keepAboveShownOrNot)
    {
        var camera = paper.MainCamera;
        var generator = paper.LevelGenerator;
        var framing = camera.Transform.Parent!.SceneObject.AddComponent<LevelFraming>(f =>
        {
            f.targetCamera = camera;
            f.levelGenerator = generator;
            f.margin = 0.06f;
            f.keepAbove = keepAbove;
            f.keepBelow = keepBelow;
            f.keepAboveShownOrNot = keepAboveShownOrNot;
            f.adsManager = ads.Manager;
        });
        generator.SceneObject.AddComponent<LevelAnnouncer>(a =>
        {
            a.levelGenerator = generator;
            a.targetCamera = camera;
            a.levelIndex = saved.LevelIndex;
        });
        return framing;
    }

    /// <summary>The horizontal field of view that a 30-degree vertical one gives a 540 x 960 window.</summary>
    private static readonly float _referenceHorizontalFieldOfView = 2 * MathF.Atan(MathF.Tan(15 * MathF.PI / 180) * 540f / 960f) * 180 / MathF.PI;

    private static Camera BuildCamera(DesktopVibrator? vibrator)
    {
        // The framing moves the rig; the vibration pulse nudges the camera inside it.
        var rig = new SceneObject("Camera Rig");
        rig.Transform.Position = new Vector3(0, 0, -12);
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 30;
            c.NearClipPlane = 0.3f;
            c.FarClipPlane = 200;
            c.BackgroundColor = Color.FromBytes(214, 203, 186);
        });
        cameraObject.AddComponent<VibrationPulseView>(v =>
        {
            v.amplitude = 0.015f;
            v.vibrator = vibrator;
        });
        // The view keeps its height on every window shape (the framing then moves the rig to fit the level):
        // 30 degrees up and down, the horizontal reference being what the portrait reference window shows.
        cameraObject.AddComponent<Packs.CameraFixAspect>(f =>
        {
            f.cam = camera;
            f.match = 1;
            f.referenceTarget = new Vector2(_referenceHorizontalFieldOfView, 30);
        });
        return camera;
    }

    private static GameSplitLineView StripTemplate(SceneObject templates, Material material)
    {
        var obj = new SceneObject("Fold Line");
        obj.Transform.SetParent(templates.Transform);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return obj.AddComponent<GameSplitLineView>(s =>
        {
            s.width = GameComponents.Accessibility.LineLooks.FoldLine.Width;
            s.loopUnit = GameComponents.Accessibility.LineLooks.FoldLine.LoopUnit;
            s.meshFilter = filter;
            s.meshRenderer = renderer;
        });
    }

    /// <summary>The level files that load, in file-name order, each with its file name, and the names of those the loader refused (each with its log line).</summary>
    /// <remarks>Takes the reading the game started early when it is of the folder asked for; reads the folder here otherwise.</remarks>
    private static (List<(string FileName, LevelFile File)> Loaded, List<string> Refused) LoadLevelFiles(SceneOptions options)
    {
        var directory = options.LevelsDirectory ?? options.Content("levels");
        var readout = options.LevelFiles is { } started && started.Directory == directory ? started.Take() : LevelFileReading.Read(directory);
        if (readout.FolderFault is { } folderFault)
            Log.Error(folderFault);
        foreach (var (_, fault) in readout.Refused)
            Log.Error(fault);
        return (readout.Loaded, [.. readout.Refused.Select(r => r.FileName)]);
    }

    private static Texture2D? Icon(SceneOptions options, Dictionary<string, Texture2D?> cache, string fileName)
    {
        if (cache.TryGetValue(fileName, out var known))
            return known;
        Texture2D? texture = null;
        var path = options.Content("icons", Path.GetFileName(fileName));
        try
        {
            texture = Texture2D.FromPng(path);
            texture.WrapMode = TextureWrapMode.Clamp;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot load icon {path}: {e.Message}");
        }
        cache[fileName] = texture;
        return texture;
    }

    private static GameLevelView LevelTemplate(SceneObject templates, string fileName, LevelFile file, Texture2D? icon, LevelLook look)
    {
        var root = new SceneObject(file.Name);
        root.Transform.SetParent(templates.Transform);
        var mesh = file.CreateMesh();
        var tilingAndOffset = file.GetTilingAndOffset();

        var strips = Child(root, "Fold Lines").AddComponent<SplitLineViewGenerator>(g => g.template = look.Strip);

        var paperObject = Child(root, "Paper");
        var paperFilter = paperObject.AddComponent<MeshFilter>();
        var paperRenderer = paperObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = look.PaperMaterial);
        var paper = paperObject.AddComponent<GamePaperView>(p =>
        {
            p.meshFilter = paperFilter;
            p.targetRender = paperRenderer;
            p.renderingCamera = look.Camera;
            p.splitLineViewGenerator = strips;
            p.vibrateManager = look.VibrateManager;
            p.stepHeight = StepHeight;
            // The paper's own sounds, through the sound channel: a fold, an unfold, and the shake of a wrong order.
            var channel = look.Sound.Channel;
            var clips = look.Sound.Sounds;
            if (clips.Fold is { } fold)
                p.onStartFold.Bind(channel, c => c.PlayEffect(fold));
            if (clips.Unfold is { } unfold)
                p.onStartUnFold.Bind(channel, c => c.PlayEffect(unfold));
            if (clips.Wrong is { } wrong)
                p.onWrongOrder.Bind(channel, c => c.PlayEffect(wrong));
            // Said as well as shaken: the order was wrong, not the taps.
            var wrongOrder = look.WrongOrder;
            p.onWrongOrder.Bind(look.Toasts, t => t.InvokeEventShowToast(wrongOrder.GetText() ?? ""));
        });
        GameComponents.ThemeManager.ThemePresentation.AddToLevel(root, paper, look.ThemeManager);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", look.PlainPaper.Front);
        block.SetTexture("_BackTex", look.PlainPaper.Back);
        paperRenderer.SetPropertyBlock(block);

        var placement = IconPlacement.Of(mesh, new Vector2(tilingAndOffset.X, tilingAndOffset.Y), new Vector2(tilingAndOffset.Z, tilingAndOffset.W));
        var fullIcon = WinPicture(root, placement, look.IconMaterial);
        Celebration(root, placement, mesh.Bounds.Size);

        var data = root.AddComponent<PaperDataInitialize>(d =>
        {
            d.paperView = paper;
            d.fullIconView = fullIcon;
            d.mesh = mesh;
            d.iconTexture = icon;
            d.tilingIcon = new Vector2(tilingAndOffset.X, tilingAndOffset.Y);
            d.offsetIcon = new Vector2(tilingAndOffset.Z, tilingAndOffset.W);
            d.listFoldLineData = file.ToFoldLineData();
        });
        var anim = root.AddComponent<Animator>(a => a.Controller = WinController.Shared);
        root.AddComponent<LevelInfo>(i =>
        {
            i.levelName = file.Name;
            i.fileName = fileName;
            i.teach = file.Teach ?? "";
            i.solutionTaps = [.. file.SampleTapPoints.Select(p => new Vector2(p[0], p[1]))];
        });
        return root.AddComponent<GameLevelView>(v =>
        {
            v.paperView = new InterfaceObject<IPaperView>(paper);
            v.paperDataInitialize = data;
            v.anim = anim;
            if (look.Sound.Sounds.Win is { } win)
                v.onWin.Bind(look.Sound.Channel, c => c.PlayEffect(win));
            // Said as well as shown, as the wrong order is.
            var wellDone = look.WellDone;
            v.onWin.Bind(look.Toasts, t => t.InvokeEventShowToast(wellDone.GetText() ?? ""));
        });
    }

    /// <summary>The picture the win lifts off the paper: the level mesh printed with the icon alone, under a pivot at the icon's centre.</summary>
    private static FullIconView WinPicture(SceneObject root, IconPlacement placement, Material iconMaterial)
    {
        // The pivot stands at the icon's centre and measures in icon sides, so that the win's one animation
        // pops every level's picture about its own centre and lifts it by the same share of its size.
        var size = Math.Max(placement.Size, 1e-3f);
        var iconObject = Child(root, WinController.IconPath);
        iconObject.SetActive(false);
        iconObject.Transform.LocalPosition = new Vector3(placement.Centre, 0);
        iconObject.Transform.LocalScale = new Vector3(size, size, 1);
        var lift = Child(iconObject, "Lift");
        var print = Child(lift, "Print");
        print.Transform.LocalPosition = new Vector3(-placement.Centre / size, 0);
        print.Transform.LocalScale = new Vector3(1 / size, 1 / size, 1);
        var iconFilter = print.AddComponent<MeshFilter>();
        var iconRenderer = print.AddComponent<MeshRenderer>(r => r.SharedMaterial = iconMaterial);
        return iconObject.AddComponent<FullIconView>(v =>
        {
            v.meshFilter = iconFilter;
            v.meshRenderer = iconRenderer;
        });
    }

    /// <summary>Paper confetti thrown up from behind the picture's top edge while the win's bursts run.</summary>
    /// <remarks>Its speeds and sizes follow the flat paper, which the framing fits to the screen, so that every level's
    /// confetti flies the same share of the screen.</remarks>
    private static void Celebration(SceneObject root, IconPlacement placement, Vector3 paperSize)
    {
        var celebration = Child(root, "Celebration");
        celebration.Transform.LocalPosition = new Vector3(placement.Centre.X, Math.Max(placement.Min.Y, placement.Max.Y), 0);
        var palette = ConfettiLook.Palette;
        // Two systems, warm and cool, so that the pieces take the palette's own colours rather than the muddy
        // blends between its far ends.
        var warm = Confetti(celebration, "Warm Confetti", placement, paperSize, palette[0], palette[1]);
        var cool = Confetti(celebration, "Cool Confetti", placement, paperSize, palette[2], palette[3]);
        // On their own child, so that the confetti in the air keeps flying when the bursts stop.
        var bursts = Child(celebration, "Bursts");
        bursts.SetActive(false);
        foreach (var confetti in new[] { warm, cool })
        {
            bursts.AddComponent<LevelCompleteParticle>(p =>
            {
                p.ps = confetti;
                p.burstParticleCount = 18;
                p.burstParticleDelay = 0.06f;
                p.burstParticleDeltaTime = 0.5f;
            });
        }
    }

    private static ParticleSystem Confetti(SceneObject celebration, string name, IconPlacement placement, Vector3 paperSize, Color first, Color second)
        => Child(celebration, name).AddComponent<ParticleSystem>(ps =>
        {
            ConfettiLook.Apply(ps, ConfettiScale * Math.Max(paperSize.X, paperSize.Y), first, second);
            // Out from along the whole top edge, not from one point.
            ps.Radius = placement.Size * 0.6f;
            // Short enough that the last burst has landed before the level is replaced.
            ps.StartLifetime = new FloatRange(1.4f, 2.1f);
        });

    /// <summary>What every level template shares.</summary>
    private sealed record LevelLook(Camera Camera, VibrateManager VibrateManager, GameComponents.ThemeManager.ThemeManager ThemeManager, Material PaperMaterial, Material IconMaterial, GameSplitLineView Strip, SoundArea Sound, ToastView.ToastEvent Toasts, Packs.TextLocalize.TextLocalizeData WrongOrder,
        Packs.TextLocalize.TextLocalizeData WellDone, PaperTextures PlainPaper);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}

/// <summary>What the paper area made: the camera, the level templates in their store, and the generator that makes the level on screen.</summary>
/// <remarks>
/// <c>MainCamera</c>: The camera the paper is seen through, inside the rig the framing moves.
/// <c>LevelGeneratorEvent</c>: The generator's channel; its game-win event carries the saved level's wins.
/// </remarks>
internal sealed record PaperArea(Camera MainCamera, VibrateManager VibrateManager, LevelStore LevelStore, LevelGenerator LevelGenerator, LevelGeneratorEvent LevelGeneratorEvent)
{
    /// <summary>Makes a level template, under the templates root, from a level file the game made (named by a file name for the logs).</summary>
    public required Func<string, LevelFile, GameLevelView> MakeTemplate { get; init; }

}
