using System.Numerics;
using Crease.Engine;
using Crease.Services.Vibration;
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

    /// <summary>The camera, the level templates and their store, and the generator with its framing, announcer and first level.</summary>
    /// <remarks>
    /// <c>themeManager</c>: Made first: each level's paper follows the theme.
    /// <c>templates</c>: The inactive root the level templates wait under.
    /// </remarks>
    public static PaperArea Build(SceneOptions options, SavedDataArea saved, SoundArea sound, UiArea ui, GameComponents.ThemeManager.ThemeManager themeManager, SceneObject templates)
    {
        var camera = BuildCamera();

        VibratorService.Current ??= new DesktopVibrator();
        var vibrateManager = SharedAsset.Create<VibrateManager>("Vibrate Manager", v => v.vibrateOn = saved.VibrateOn);

        var shaders = options.Content("shaders");
        var paperMaterial = new Material(Shader.FromFiles(shaders, "paper"), "Paper");
        paperMaterial.Properties.SetVector("_ShadowOffset", new Vector4(0.04f, -0.06f, StepHeight, 0.16f));
        var stripMaterial = new Material(Shader.FromFiles(shaders, "strip", transparent: true), "Fold Line") { RenderQueue = 3000 };
        stripMaterial.Properties.SetColor("_Color", Color.FromBytes(92, 78, 66));
        var iconMaterial = new Material(Shader.FromFiles(shaders, "icon", transparent: true), "Full Icon") { RenderQueue = 3100 };
        var strip = StripTemplate(templates, stripMaterial);
        var look = new LevelLook(camera, vibrateManager, themeManager, paperMaterial, iconMaterial, strip, sound, ui.ToastEvent, ui.Texts["wrong-order"]);

        var store = SharedAsset.Create<LevelStore>("Level Store");
        var icons = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        foreach (var file in LoadLevelFiles(options))
        {
            var icon = Icon(options, icons, file.Icon);
            store.levels.Add(LevelTemplate(templates, file, icon, look));
        }
        if (store.levels.Count == 0)
            Log.Error($"No level could be loaded from {options.Content("levels")}; the game has nothing to play.");

        var generatorEvent = SharedAsset.Create<LevelGeneratorEvent>("Level Generator Event");
        var generatorObject = new SceneObject("Level Generator");
        var generator = generatorObject.AddComponent<LevelGenerator>(g =>
        {
            g.levelStore = new InterfaceObject<ILevelStore>(store);
            g.levelIndex = saved.LevelIndex;
            g.levelGeneratorEvent = generatorEvent;
        });

        camera.Transform.Parent!.SceneObject.AddComponent<LevelFraming>(f =>
        {
            f.targetCamera = camera;
            f.levelGenerator = generator;
            f.margin = 0.06f;
        });
        generatorObject.AddComponent<LevelAnnouncer>(a =>
        {
            a.levelGenerator = generator;
            a.targetCamera = camera;
            a.levelIndex = saved.LevelIndex;
        });
        generatorObject.AddComponent<AutoGenerateCurrentLevel>(a =>
        {
            a.levelIndex = saved.LevelIndex;
            a.levelGenerator = generator;
        });
        return new PaperArea(camera, vibrateManager, store, generator, generatorEvent);
    }

    /// <summary>The horizontal field of view that a 30-degree vertical one gives a 540 x 960 window.</summary>
    private static readonly float _referenceHorizontalFieldOfView = 2 * MathF.Atan(MathF.Tan(15 * MathF.PI / 180) * 540f / 960f) * 180 / MathF.PI;

    private static Camera BuildCamera()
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
        cameraObject.AddComponent<VibrationPulseView>(v => v.amplitude = 0.015f);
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
            s.width = 0.06f;
            s.loopUnit = 0.22f;
            s.meshFilter = filter;
            s.meshRenderer = renderer;
        });
    }

    private static List<LevelFile> LoadLevelFiles(SceneOptions options)
    {
        var directory = options.Content("levels");
        if (!Directory.Exists(directory))
            return [];
        var files = Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal)
            .Select(path => new KeyValuePair<string, byte[]>(Path.GetFileName(path), ReadContent(path)));
        return LevelFile.LoadAll(files);
    }

    // A file that cannot be read reaches the level loader empty, which refuses it with a line naming it.
    private static byte[] ReadContent(string path)
    {
        try
        {
            return SafeFiles.ReadAllBytes(path, SafeFiles.MaxSettingsLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read level file {Path.GetFileName(path)}: {ex.Message}");
            return [];
        }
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

    private static GameLevelView LevelTemplate(SceneObject templates, LevelFile file, Texture2D? icon, LevelLook look)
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
        block.SetTexture("_MainTex", PaperTextures.Front);
        block.SetTexture("_BackTex", PaperTextures.Back);
        paperRenderer.SetPropertyBlock(block);

        var iconObject = Child(root, "Icon");
        iconObject.SetActive(false);
        var iconFilter = iconObject.AddComponent<MeshFilter>();
        var iconRenderer = iconObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = look.IconMaterial);
        var fullIcon = iconObject.AddComponent<FullIconView>(v =>
        {
            v.meshFilter = iconFilter;
            v.meshRenderer = iconRenderer;
        });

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
            i.solutionTaps = [.. file.SampleTapPoints.Select(p => new Vector2(p[0], p[1]))];
        });
        return root.AddComponent<GameLevelView>(v =>
        {
            v.paperView = new InterfaceObject<IPaperView>(paper);
            v.paperDataInitialize = data;
            v.anim = anim;
        });
    }

    /// <summary>What every level template shares.</summary>
    private sealed record LevelLook(Camera Camera, VibrateManager VibrateManager, GameComponents.ThemeManager.ThemeManager ThemeManager, Material PaperMaterial, Material IconMaterial, GameSplitLineView Strip, SoundArea Sound, ToastView.ToastEvent Toasts, Packs.TextLocalize.TextLocalizeData WrongOrder);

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
internal sealed record PaperArea(Camera MainCamera, VibrateManager VibrateManager, LevelStore LevelStore, LevelGenerator LevelGenerator, LevelGeneratorEvent LevelGeneratorEvent);
