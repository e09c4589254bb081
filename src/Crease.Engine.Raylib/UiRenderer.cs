using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Crease.Engine.Raylib;

/// <summary>Draws what comes after the world cameras: world particles, then the canvases in order, each in hierarchy order.</summary>
/// <remarks>
/// Every UI rectangle is drawn through its own matrix (screen placement, rotation and scale from the
/// hierarchy), so widgets that an animation scales or turns draw as they are hit-tested. Masks clip by
/// scissor. Text is rasterised at the size it appears on screen, so it stays crisp at any window size.
/// </remarks>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuTextureCache _textures;
    private readonly UiFonts _fonts;
    private readonly UiShadows _shadows = new();
    private readonly UiRoundedCorners _corners = new();
    private readonly Stack<Rectangle> _scissors = new();
    private readonly List<Transform> _splitPath = [];
    private readonly RunContext _run;
    private float _screenHeight;
    private SceneObject? _split;
    private Action? _atSplit;
    private bool _skipping;
    private bool _topRowFirst;

    /// <summary>A canvas pass drawing textures from <paramref name="textures"/> and measuring text with <paramref name="fonts"/>, both shared with the world pass; the labels of <paramref name="run"/> lay out with those fonts.</summary>
    public UiRenderer(GpuTextureCache textures, RaylibFontCache fonts, RunContext run)
    {
        _textures = textures;
        _fonts = new UiFonts(fonts);
        _run = run;
        run.Measurer = _fonts;
        // The labels' metrics come from the run's font at its own size: made now, beside whatever comes before the
        // first canvas is drawn.
        if (run.DefaultFont is { } font)
            fonts.Prefetch(font);
    }

    /// <summary>Starts rasterising, side by side on pool threads, the fonts at the sizes the shown labels of the canvases are about to be drawn at, so that drawing them finds them made.</summary>
    public void PrefetchFonts()
    {
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas)
                PrefetchNode(canvas.Transform, 1f, canvas.ScaleFactor);
        }
    }

    /// <summary>What <see cref="DrawNode"/> would draw text with, under <paramref name="node"/>.</summary>
    private void PrefetchNode(Transform node, float alpha, float scale)
    {
        var obj = node.SceneObject;
        alpha = UiOpacity.Of(obj, alpha);
        if (alpha <= UiOpacity.Invisible)
            return;
        if (node is RectTransform)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Label { IsActiveAndEnabled: true } label && label.Text.Length > 0 && label.DrawColor.A * alpha > 0.001f)
                {
                    label.UpdateLayout();
                    _fonts.Prefetch(label.EffectiveFont, (int)MathF.Round(label.DrawnFontSize * scale));
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            PrefetchNode(children[i], alpha, scale);
    }

    /// <summary>Draws the world's particles and every canvas of <paramref name="runtime"/>.</summary>
    public void Draw(EngineRuntime runtime) => Draw(runtime, null, skipUntilSplit: false, atSplit: null);

    /// <summary>Draws the world's particles and every canvas of <paramref name="runtime"/>, split after the own graphics of <paramref name="split"/> (a backdrop).</summary>
    /// <param name="runtime">The run whose canvases are drawn.</param>
    /// <param name="split">Where the frame splits; null draws it whole.</param>
    /// <param name="skipUntilSplit">True when what comes up to the split is on screen already: nothing is drawn before it.</param>
    /// <param name="atSplit">Called once the walk has passed the split, with no scissor in force (it is restored after).</param>
    /// <param name="topRowFirstUntilSplit">True when what comes before the split goes into a texture drawn top row first (see <see cref="GlClipOrigin"/>), whose scissor boxes count rows from the top.</param>
    /// <returns>False when a split was asked for and the walk never came to it.</returns>
    public bool Draw(EngineRuntime runtime, SceneObject? split, bool skipUntilSplit, Action? atSplit, bool topRowFirstUntilSplit = false)
    {
        _screenHeight = Screen.Height;
        _topRowFirst = topRowFirstUntilSplit;
        _split = split;
        _atSplit = atSplit;
        _skipping = split is not null && skipUntilSplit;
        _splitPath.Clear();
        for (var t = split?.Transform; t is not null; t = t.Parent)
            _splitPath.Add(t);
        if (!_skipping)
            DrawWorldParticles();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas)
                DrawNode(canvas.Transform, 1f, canvas.ScaleFactor);
        }
        // Flush the batch so that a capture of this frame, taken before the buffers swap, holds the UI.
        Rlgl.DrawRenderBatchActive();
        var reached = _split is null;
        _topRowFirst = false;
        _split = null;
        _atSplit = null;
        _skipping = false;
        return reached;
    }

    public void Dispose()
    {
        if (ReferenceEquals(_run.Measurer, _fonts))
            _run.Measurer = null;
        _fonts.Dispose();
        _shadows.Dispose();
        _corners.Dispose();
    }

    private void DrawNode(Transform node, float alpha, float scale)
    {
        // Skipping, only the way down to the split matters: nothing else before it is drawn, and a mask off that way ends before it.
        if (_skipping && !_splitPath.Contains(node))
            return;
        var obj = node.SceneObject;
        alpha = UiOpacity.Of(obj, alpha);
        if (alpha <= UiOpacity.Invisible)
            return;
        var components = obj.Components;
        var masked = false;
        if (!_skipping && obj.GetComponent<ParticleSystem>() is { IsActiveAndEnabled: true, ParticleCount: > 0 } particles)
            DrawParticles(particles, null, alpha);
        if (node is RectTransform rect)
        {
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image image when image.IsActiveAndEnabled && !_skipping:
                        DrawImage(rect, image, obj.GetComponent<Shadow>(), alpha, scale);
                        break;
                    case Label label when label.IsActiveAndEnabled && !_skipping:
                        DrawLabel(rect, label, alpha, scale);
                        break;
                    case RectMask mask when mask.IsActiveAndEnabled:
                        masked = true;
                        PushScissor(rect);
                        break;
                }
            }
        }
        if (ReferenceEquals(obj, _split))
            PassSplit();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, scale);
        if (masked)
            PopScissor();
    }

    /// <summary>Starts drawing in the rectangle's own space: origin at its top-left corner, y down, canvas units.</summary>
    private unsafe void Begin(RectTransform rect)
    {
        var r = rect.Rect;
        var toLocal = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(r.XMin, r.YMax, 0);
        var toWindow = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, _screenHeight, 0);
        var m = toLocal * rect.LocalToWorldMatrix * toWindow;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&m.M11);
    }

    private static void End() => Rlgl.PopMatrix();

    private void DrawImage(RectTransform rect, Image image, Shadow? shadow, float alpha, float scale)
    {
        var size = rect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0)
            return;
        var color = image.DrawColor;
        color = color with { A = color.A * alpha };
        Begin(rect);
        var texture = image.MainTexture;
        var plain = texture is null || texture.IsDestroyed;
        if (shadow is not null && shadow.IsActiveAndEnabled)
            DrawShadow(size, image.CornerRadius, shadow, alpha * color.A, hiddenMiddle: plain && color.A >= 0.999f);
        if (color.A > 0.001f)
        {
            if (texture is not null && !texture.IsDestroyed)
            {
                var gpu = _textures.GetRaylibTexture(texture);
                var source = image.SourceRect;
                if (image.Type == ImageType.Sliced && image.Sprite is { } sprite && sprite.Border != Vector4.Zero)
                    DrawSliced(gpu, source, sprite.Border * image.BorderScale, sprite.Border, size, ToRl(color));
                else
                    RL.DrawTexturePro(gpu, Flipped(source), Fit(image, size, source), Vector2.Zero, 0, ToRl(color));
            }
            else
            {
                DrawRounded(size, image.CornerRadius, scale, ToRl(color));
            }
        }
        End();
    }

    /// <summary>The shadow's nine patches under the image; with <paramref name="hiddenMiddle"/> (an opaque plain image), the middle patch is left out where the image covers it whole.</summary>
    /// <remarks>The middle is nearly all of a card's shadow pixels, every one of them drawn over again by the card: on a software GL that fill is the cost of a popup.</remarks>
    private void DrawShadow(Vector2 size, float radius, Shadow shadow, float alpha, bool hiddenMiddle)
    {
        var softness = Math.Max(1, (int)MathF.Round(shadow.Softness));
        var corner = (int)MathF.Round(Math.Min(radius, Math.Min(size.X, size.Y) / 2));
        var texture = _shadows.Get(corner, softness, out var border);
        var c = shadow.Color;
        var color = ToRl(c with { A = c.A * alpha });
        var offset = new Vector2(shadow.Offset.X, -shadow.Offset.Y);
        var dest = new Vector2(size.X + 2 * softness, size.Y + 2 * softness);
        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X - softness, offset.Y - softness, 0);
        var source = new Rect(0, 0, texture.Width, texture.Height);
        var edges = new Vector4(border, border, border, border);
        // The middle spans the image less its corner radius, moved by the offset: inside the image's straight band
        // (where the rounded shape is full) when the offset runs along one axis by no more than the radius.
        var covered = hiddenMiddle && border == corner + softness
            && ((MathF.Abs(offset.X) < 0.5f && MathF.Abs(offset.Y) <= corner) || (MathF.Abs(offset.Y) < 0.5f && MathF.Abs(offset.X) <= corner));
        DrawSliced(texture, source, edges, edges, dest, color, drawMiddle: !covered);
        Rlgl.PopMatrix();
    }

    /// <summary>A plain rectangle, its corners rounded by <paramref name="radius"/> canvas units with smoothed edges (<paramref name="scale"/> pixels a unit).</summary>
    private void DrawRounded(Vector2 size, float radius, float scale, RlColor color)
    {
        var corner = Math.Min(radius, Math.Min(size.X, size.Y) / 2);
        var pixels = (int)MathF.Round(corner * scale);
        if (corner <= 0.5f || pixels < 1)
        {
            RL.DrawRectangleRec(new Rectangle(0, 0, size.X, size.Y), color);
            return;
        }
        var texture = _corners.Get(pixels, out var border);
        var units = new Vector4(corner, corner, corner, corner);
        DrawSliced(texture, new Rect(0, 0, texture.Width, texture.Height), units, new Vector4(border, border, border, border), size, color);
    }

    /// <summary>A source region in texture pixels (origin bottom-left, as the GPU copies keep them) as Raylib takes it: a negative height flips it upright.</summary>
    private static Rectangle Flipped(Rect region) => new(region.X, region.Y, region.Width, -region.Height);

    private static Rectangle Fit(Image image, Vector2 size, Rect source)
    {
        if (!image.PreserveAspect || source.Height <= 0)
            return new Rectangle(0, 0, size.X, size.Y);
        var aspect = source.Width / source.Height;
        var w = Math.Min(size.X, size.Y * aspect);
        var h = w / aspect;
        return new Rectangle((size.X - w) / 2, (size.Y - h) / 2, w, h);
    }

    /// <summary>Nine patches: corners at their size, edges stretched along, the centre both ways.</summary>
    /// <param name="texture">The texture, bottom row first.</param>
    /// <param name="source">The region in texture pixels, origin bottom-left.</param>
    /// <param name="border">Borders on screen, in canvas units: left, bottom, right, top.</param>
    /// <param name="borderPixels">The same borders in texture pixels.</param>
    /// <param name="size">The destination's size, drawn top-down from the origin.</param>
    /// <param name="color">The tint.</param>
    /// <param name="drawMiddle">False to leave out the middle patch.</param>
    private static void DrawSliced(RlTexture texture, Rect source, Vector4 border, Vector4 borderPixels, Vector2 size, RlColor color, bool drawMiddle = true)
    {
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        var shrinkX = left + right > size.X ? size.X / (left + right) : 1;
        var shrinkY = top + bottom > size.Y ? size.Y / (top + bottom) : 1;
        left *= shrinkX;
        right *= shrinkX;
        top *= shrinkY;
        bottom *= shrinkY;
        Span<float> dx = [0, left, size.X - right, size.X];
        Span<float> dy = [0, top, size.Y - bottom, size.Y];
        Span<float> sx = [source.XMin, source.XMin + borderPixels.X, source.XMax - borderPixels.Z, source.XMax];
        // Texture rows run bottom-up, the destination's top-down: row 0 is the region's top.
        Span<float> sy = [source.YMax, source.YMax - borderPixels.W, source.YMin + borderPixels.Y, source.YMin];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (!drawMiddle && row == 1 && column == 1)
                    continue;
                var dest = new Rectangle(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]);
                var region = new Rect(sx[column], sy[row + 1], sx[column + 1] - sx[column], sy[row] - sy[row + 1]);
                if (dest.Width > 0 && dest.Height > 0 && region.Width > 0 && region.Height > 0)
                    RL.DrawTexturePro(texture, Flipped(region), dest, Vector2.Zero, 0, color);
            }
        }
    }

    private void DrawLabel(RectTransform rect, Label label, float alpha, float scale)
    {
        if (label.Text.Length == 0)
            return;
        var color = label.DrawColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.001f)
            return;
        label.UpdateLayout();
        var font = label.EffectiveFont;
        var size = label.DrawnFontSize;
        var rlFont = _fonts.Get(font, (int)MathF.Round(size * scale));
        var spacing = _fonts.Spacing(font, size);
        var box = rect.Rect.Size;
        var lineHeight = label.LineHeight;
        var top = (box.Y - label.LineCount * lineHeight) * label.Alignment.FromTop();
        var rlColor = ToRl(color);
        var codepoints = label.Codepoints;
        Begin(rect);
        for (var i = 0; i < label.LineCount; i++)
        {
            var line = label.GetLine(i);
            var x = (box.X - line.Width) * label.Alignment.Horizontal();
            var y = top + i * lineHeight + (lineHeight - size) / 2;
            for (var k = 0; k < line.Length; k++)
            {
                var cp = codepoints[line.Start + k];
                if (cp != ' ')
                    RL.DrawTextCodepoint(rlFont, cp, new Vector2(x, y), size, rlColor);
                x += UiFonts.AdvanceOf(rlFont, cp, size) + spacing;
            }
        }
        End();
    }

    private void DrawWorldParticles()
    {
        var systems = ParticleSystem.Active;
        if (systems.Count == 0 || Camera.All.Count == 0)
            return;
        var camera = Camera.All[0];
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount > 0 && ps.SceneObject.GetComponentInParent<Canvas>() is null)
                DrawParticles(ps, camera, 1);
        }
    }

    /// <summary>Draws the quads of <paramref name="ps"/>; through <paramref name="camera"/> for world particles, as screen pixels under a canvas.</summary>
    private void DrawParticles(ParticleSystem ps, Camera? camera, float alpha)
    {
        var particles = ps.Particles;
        var hasTexture = ps.Texture is { IsDestroyed: false };
        var texture = hasTexture ? _textures.GetRaylibTexture(ps.Texture!) : default;
        var source = Flipped(new Rect(0, 0, texture.Width, texture.Height));
        var local = ps.SimulateInWorld ? Matrix4x4.Identity : ps.Transform.LocalToWorldMatrix;
        var right = camera?.Transform.Right ?? Vector3.UnitX;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = Vector3.Transform(p.position, local);
            Vector2 at;
            float size;
            if (camera is null)
            {
                at = new Vector2(world.X, world.Y);
                size = p.size;
            }
            else
            {
                var screen = camera.WorldToScreenPoint(world);
                if (screen.Z <= 0)
                    continue;
                var edge = camera.WorldToScreenPoint(world + right * p.size);
                at = new Vector2(screen.X, screen.Y);
                size = Vector2.Distance(at, new Vector2(edge.X, edge.Y));
            }
            var c = p.color;
            var color = ToRl(c with { A = c.A * alpha });
            var dest = new Rectangle(at.X, _screenHeight - at.Y, size, size);
            var origin = new Vector2(size / 2, size / 2);
            if (hasTexture)
                RL.DrawTexturePro(texture, source, dest, origin, -p.rotation, color);
            else
                RL.DrawRectanglePro(dest, origin, -p.rotation, color);
        }
    }

    /// <summary>Ends the part up to the split: drawing goes on from here, inside the masks in force.</summary>
    private void PassSplit()
    {
        Rlgl.DrawRenderBatchActive();
        if (_scissors.Count > 0)
            RL.EndScissorMode();
        _split = null;
        _skipping = false;
        _topRowFirst = false;
        _atSplit?.Invoke();
        if (_scissors.TryPeek(out var box))
            Apply(box);
    }

    private void PushScissor(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = Math.Min(minX, c.X);
            maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, _screenHeight - c.Y);
            maxY = Math.Max(maxY, _screenHeight - c.Y);
        }
        var box = new Rectangle(minX, minY, maxX - minX, maxY - minY);
        if (_scissors.TryPeek(out var outer))
            box = Intersect(box, outer);
        _scissors.Push(box);
        Apply(box);
    }

    private void PopScissor()
    {
        _scissors.Pop();
        RL.EndScissorMode();
        if (_scissors.TryPeek(out var outer))
            Apply(outer);
    }

    private void Apply(Rectangle box)
    {
        int x = (int)MathF.Floor(box.X), y = (int)MathF.Floor(box.Y), width = (int)MathF.Ceiling(box.Width), height = (int)MathF.Ceiling(box.Height);
        // Raylib counts a box's rows from the top and turns them round for GL, which counts from row 0 of the target: at
        // the top of a texture drawn top row first, so the box is turned round beforehand.
        if (_topRowFirst)
            y = (int)_screenHeight - y - height;
        RL.BeginScissorMode(x, y, width, height);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var w = Math.Max(0, Math.Min(a.X + a.Width, b.X + b.Width) - x);
        var h = Math.Max(0, Math.Min(a.Y + a.Height, b.Y + b.Height) - y);
        return new Rectangle(x, y, w, h);
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.R, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.B, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.A, 0, 1) * 255));
}
