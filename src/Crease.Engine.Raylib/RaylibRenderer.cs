using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Crease.Engine.Raylib;

/// <summary>Draws the engine's scene with Raylib: the world through every enabled camera, then the canvases.</summary>
/// <remarks>
/// Each camera, in ascending depth, clears what its flags say and draws every enabled mesh renderer: first the
/// backgrounds (materials marked so, without depth; a camera that clears to a colour copies in their picture, kept
/// from the last frame that changed them, see <see cref="KeptBackground"/>), then the
/// opaque ones (by render queue, those that blend their edges last, then sorting order) with depth writes, then the shadow passes of the shaders
/// that have one, then the transparent ones far to near, blended, testing depth without writing it. Meshes,
/// programs and textures are made on first use and kept; nothing is allocated per frame once they exist.
/// </remarks>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly RlColor _noCamera = new(244, 238, 226, 255);

    private readonly GpuMeshCache _meshes = new();
    private readonly Dictionary<Shader, Programs?> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<DrawItem> _backgrounds = new(4);
    private readonly List<Crease.Engine.Renderer> _backgroundRenderers = new(4);
    private readonly KeptBackground _keptBackground = new();
    private readonly UiRenderer _ui;
    private readonly KeptLayer _kept = new();
    private readonly Action _endKept;
    private bool _preloaded;

    public RaylibRenderer(RunContext run)
    {
        _ui = new UiRenderer(Textures, Fonts, run);
        _endKept = () => _kept.End();
    }

    /// <summary>The GL textures of the scene's textures, shared with the canvas pass.</summary>
    public GpuTextureCache Textures { get; } = new();

    /// <summary>The Raylib fonts of the scene's fonts, shared with the canvas pass.</summary>
    public RaylibFontCache Fonts { get; } = new();

    /// <summary>Meshes that have GL buffers now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>The mesh buffer writes so far, by buffer kind.</summary>
    internal GpuUploads MeshUploads => _meshes.Uploads;

    /// <summary>Draw calls the buffers of <paramref name="mesh"/> take; 0 when it has none.</summary>
    internal int MeshPartCount(Mesh mesh) => _meshes.Find(mesh)?.PartCount ?? 0;

    /// <summary>True (the default) when a camera's backgrounds are kept between frames while they stay the same (see <see cref="KeptBackground"/>); false draws them every frame.</summary>
    public bool KeepsBackgrounds { get; set; } = true;

    /// <summary>How many times the kept picture of the backgrounds was drawn (again) so far.</summary>
    internal int KeptBackgroundDraws { get; private set; }

    /// <summary>Meshes drawn in the last frame, counting each camera and pass.</summary>
    public int DrawCount { get; private set; }

    /// <summary>True (the default) when the part of a frame under its last backdrop is kept while it stays the same (see <see cref="KeptLayer"/>); false draws every frame whole.</summary>
    public bool KeepsLayer { get => _kept.Enabled; set => _kept.Enabled = value; }

    /// <summary>For tests: the screen is painted magenta before the kept part is copied (see <see cref="KeptLayer.MarksUncopied"/>).</summary>
    internal bool MarksUncopied { get => _kept.MarksUncopied; set => _kept.MarksUncopied = value; }

    /// <summary>Frames so far that copied the kept part under their backdrop instead of drawing it.</summary>
    public long ReusedLayerFrames => _kept.ReusedFrames;

    public void Render(EngineRuntime runtime)
    {
        FrameFingerprint.Of(runtime, out var layer);
        Render(runtime, layer);
    }

    /// <summary>Draws the frame, <paramref name="layer"/> being its part up to its last backdrop as the frame's fingerprint found it.</summary>
    public void Render(EngineRuntime runtime, BackdropLayer layer)
    {
        Rlgl.DrawRenderBatchActive();
        DrawCount = 0;
        if (!_preloaded)
        {
            _preloaded = true;
            Textures.Preload(TexturesInSight());
            // The glyphs are rasterised while the world is drawn.
            _ui.PrefetchFonts();
        }
        switch (_kept.Choose(layer, Screen.Width, Screen.Height))
        {
            case KeptLayer.Plan.Reuse:
                _kept.DrawKept(layer.Hidden);
                if (!_ui.Draw(runtime, layer.Backdrop, skipUntilSplit: true, atSplit: null))
                    _kept.Forget();
                // What the kept part shows was not drawn, so its textures and meshes are not counted as left unused.
                return;
            case KeptLayer.Plan.Keep:
                _kept.Begin();
                DrawWorld();
                if (!_ui.Draw(runtime, layer.Backdrop, skipUntilSplit: false, atSplit: _endKept, topRowFirstUntilSplit: _kept.TopRowFirst))
                    _kept.End(complete: false);
                break;
            default:
                DrawWorld();
                DrawCanvases(runtime);
                break;
        }
        Textures.FreeUnused();
        _meshes.FreeUnused();
    }

    public void Dispose()
    {
        _kept.Dispose();
        _ui.Dispose();
        _keptBackground.Dispose();
        _meshes.Dispose();
        foreach (var programs in _programs.Values)
        {
            programs?.Main.Dispose();
            programs?.Shadow?.Dispose();
        }
        _programs.Clear();
        Textures.Dispose();
        Fonts.Dispose();
    }

    /// <summary>The textures the first frame is about to draw: the enabled mesh renderers' and the shown images'.</summary>
    private static List<Texture2D> TexturesInSight()
    {
        var found = new List<Texture2D>();
        var renderers = Crease.Engine.Renderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not { IsActiveAndEnabled: true } renderer)
                continue;
            if (renderer.SharedMaterial is { } material)
                found.AddRange(material.Properties.TextureValues.Values.OfType<Texture2D>());
            found.AddRange(renderer.PropertyBlock.TextureValues.Values.OfType<Texture2D>());
        }
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            foreach (var image in canvases[i].SceneObject.GetComponentsInChildren<Image>())
            {
                if (image.IsActiveAndEnabled && image.MainTexture is { } texture)
                    found.Add(texture);
            }
        }
        return found;
    }

    private void DrawWorld()
    {
        var cameras = Camera.All;
        if (cameras.Count == 0)
        {
            RL.ClearBackground(_noCamera);
            return;
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled)
                continue;
            Clear(camera);
            DrawCamera(camera);
        }
        RestoreRaylibState();
    }

    /// <summary>The screen-space UI: canvases in hierarchy order, over the world.</summary>
    private void DrawCanvases(EngineRuntime runtime) => _ui.Draw(runtime);

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask, so this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawCamera(Camera camera)
    {
        var view = camera.ViewMatrix;
        var projection = GlConventions.Projection(camera);
        Collect(view);
        // Sorting spans with cached comparisons: List.Sort with a comparer makes a delegate on every call.
        CollectionsMarshal.AsSpan(_opaque).Sort(DrawOrder.Opaque);
        CollectionsMarshal.AsSpan(_transparent).Sort(DrawOrder.Transparent);
        CollectionsMarshal.AsSpan(_backgrounds).Sort(DrawOrder.Opaque);

        Rlgl.DisableBackfaceCulling();
        if (_backgrounds.Count > 0)
            DrawBackgrounds(camera, view, projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var blending = false;
        for (var i = 0; i < _opaque.Count; i++)
        {
            var blends = _opaque[i].Material.Shader.BlendsEdges;
            if (blends != blending)
            {
                if (blends)
                    Rlgl.EnableColorBlend();
                else
                    Rlgl.DisableColorBlend();
                blending = blends;
            }
            Draw(_opaque[i], _opaque[i].Programs.Main, view, projection);
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _opaque.Count; i++)
        {
            if (_opaque[i].Programs.Shadow is { } shadow)
                Draw(_opaque[i], shadow, view, projection);
        }
        for (var i = 0; i < _transparent.Count; i++)
            Draw(_transparent[i], _transparent[i].Programs.Main, view, projection);
        Rlgl.EnableDepthMask();
        _opaque.Clear();
        _transparent.Clear();
        _backgrounds.Clear();
    }

    /// <summary>The camera's backgrounds, from their kept picture where the camera clears to a colour and the window allows it.</summary>
    private void DrawBackgrounds(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // The screen's own size: rlgl's framebuffer size is only brought up to date by the end of a texture mode, so after a
        // resize it still holds the window's first size.
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        // Drawn into a texture (the layer kept under a popup, once), the backgrounds are drawn there directly.
        if (!KeepsBackgrounds || camera.ClearFlags != CameraClearFlags.SolidColor || Rlgl.GetActiveFramebuffer() != 0 || !_keptBackground.Ready(width, height))
        {
            DrawBackgroundItems(view, projection);
            return;
        }
        _backgroundRenderers.Clear();
        foreach (var item in _backgrounds)
            _backgroundRenderers.Add(item.Renderer);
        var key = FrameFingerprint.OfView(camera, _backgroundRenderers, width, height);
        if (!_keptBackground.Holds(key))
        {
            KeptBackgroundDraws++;
            _keptBackground.BeginDrawing(key, camera.BackgroundColor);
            DrawBackgroundItems(view, projection);
            _keptBackground.EndDrawing();
        }
        else
        {
            // Drawn all the same, from the kept picture.
            DrawCount += _backgrounds.Count;
        }
        _keptBackground.CopyToScreen();
    }

    private void DrawBackgroundItems(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        foreach (var item in _backgrounds)
            Draw(item, item.Programs.Main, view, projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void Collect(in Matrix4x4 view)
    {
        var renderers = Crease.Engine.Renderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer)
                continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
            var material = renderer.SharedMaterial;
            if (!EngineObject.Exists(mesh) || !EngineObject.Exists(material) || GetPrograms(material.Shader) is not { } programs)
                continue;
            var depth = Vector3.Transform(renderer.Transform.Position, view).Z;
            var item = new DrawItem(renderer, mesh, material, programs, depth, i);
            (material.Background ? _backgrounds : material.Shader.Transparent ? _transparent : _opaque).Add(item);
        }
    }

    private void Draw(in DrawItem item, GpuProgram program, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var gpu = _meshes.Get(item.Mesh);
        if (gpu is null)
            return;
        Rlgl.EnableShader(program.Id);
        program.SetMatrices(item.Renderer.Transform.LocalToWorldMatrix, view, projection);
        program.Apply(item.Material.Properties, item.Renderer.PropertyBlock, Textures);
        gpu.Draw();
        DrawCount++;
    }

    private Programs? GetPrograms(Shader shader)
    {
        if (_programs.TryGetValue(shader, out var programs))
            return programs;
        var info = ShaderSourceInfo.Parse(shader.VertexSource, shader.FragmentSource);
        var main = GpuProgram.Compile(shader.Name, shader.VertexSource, shader.FragmentSource, info);
        GpuProgram? shadow = null;
        if (main is not null && info.HasShadowPass)
        {
            shadow = GpuProgram.Compile(
                shader.Name + " (shadow)",
                ShaderSourceInfo.WithDefine(shader.VertexSource, ShaderSourceInfo.ShadowPassDefine),
                ShaderSourceInfo.WithDefine(shader.FragmentSource, ShaderSourceInfo.ShadowPassDefine),
                info);
        }
        programs = main is null ? null : new Programs(main, shadow);
        _programs[shader] = programs;
        return programs;
    }

    /// <summary>Leaves GL as Raylib's own 2D drawing expects it.</summary>
    private static void RestoreRaylibState()
    {
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
    }

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private sealed record Programs(GpuProgram Main, GpuProgram? Shadow);

    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Programs Programs, float Depth, int Sequence);

    private static class DrawOrder
    {
        public static Comparison<DrawItem> Opaque { get; } = (a, b) => Compare(a, b, transparent: false);

        public static Comparison<DrawItem> Transparent { get; } = (a, b) => Compare(a, b, transparent: true);

        private static int Compare(in DrawItem a, in DrawItem b, bool transparent)
        {
            var c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (c == 0 && !transparent)
                c = a.Material.Shader.BlendsEdges.CompareTo(b.Material.Shader.BlendsEdges);
            if (c == 0)
                c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c == 0 && transparent)
                c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
