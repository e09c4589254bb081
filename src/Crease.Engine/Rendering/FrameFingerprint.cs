using System.Numerics;

namespace Crease.Engine;

/// <summary>A 64-bit digest of everything a frame would draw: when two frames have the same one, the second would show the same pixels.</summary>
/// <remarks>
/// It covers what the window's renderer reads: the screen size, each enabled camera (placement, projection, clear),
/// each enabled mesh renderer (placement, mesh and material by identity and version, property block, order), live
/// particles, and every shown widget of every canvas (rectangle and matrix, colour after group alpha, texture or
/// sprite, text and font, shadow, mask). Values are read, never copied: a still scene costs one walk of the
/// hierarchy a frame. Live particles always count as change.
/// </remarks>
public static class FrameFingerprint
{
    /// <summary>The digest of what <paramref name="runtime"/> would draw now.</summary>
    public static ulong Of(EngineRuntime runtime) => Of(runtime, out _);

    /// <summary>The digest of what <paramref name="runtime"/> would draw now, and the part of the frame up to its last backdrop with that part's own digest.</summary>
    /// <remarks>The part's digest is the whole digest as it stood once the backdrop itself was taken in: equal digests, equal pixels up to there.</remarks>
    public static ulong Of(EngineRuntime runtime, out BackdropLayer layer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var h = new Digest();
        var walk = default(LayerWalk);
        h.Add(runtime.ScreenWidth);
        h.Add(runtime.ScreenHeight);
        AddCameras(ref h, runtime.Cameras);
        AddRenderers(ref h, runtime.Renderers);
        var particles = ParticleSystem.Active;
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i] is { IsActiveAndEnabled: true, ParticleCount: > 0 })
            {
                // Moving quads: a frame with live particles is never the same as the one before.
                h.Add(runtime.Time.FrameCount);
                h.Add(particles[i].ParticleCount);
            }
        }
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
                continue;
            h.Add(canvas.InstanceId);
            h.Add(canvas.ScaleFactor);
            AddNode(ref h, canvas.Transform, 1f, ref walk);
        }
        layer = walk.layer;
        return h.Value;
    }

    /// <summary>The digest of what <paramref name="camera"/> shows of <paramref name="renderers"/> alone on a screen of the given size: equal digests, equal pixels.</summary>
    /// <remarks>Renderers are placed relative to the camera, so that a camera moving with them leaves the digest as it was:
    /// a renderer under the camera by the chain of local placements between them, any other by its matrix in the camera's space.</remarks>
    public static ulong OfView(Camera camera, IReadOnlyList<Renderer> renderers, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(renderers);
        var h = new Digest();
        h.Add(width);
        h.Add(height);
        h.Add(camera.InstanceId);
        AddProjection(ref h, camera);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!AddPlacementUnder(ref h, renderer.Transform, camera.Transform))
                h.Add(renderer.Transform.LocalToWorldMatrix * camera.Transform.WorldToLocalMatrix);
            AddLooks(ref h, renderer);
        }
        return h.Value;
    }

    /// <summary>Adds the local placements from <paramref name="node"/> up to <paramref name="ancestor"/>; false (nothing added) when it is not under it, or a rectangle on the way places itself by layout.</summary>
    private static bool AddPlacementUnder(ref Digest h, Transform node, Transform ancestor)
    {
        for (var t = node; t != ancestor; t = t.Parent)
        {
            if (t is null or RectTransform)
                return false;
        }
        for (var t = node; t != ancestor; t = t.Parent!)
        {
            var (position, rotation, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            h.Add(new Vector4(position, 0));
            h.Add(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W));
            h.Add(new Vector4(scale, 0));
        }
        return true;
    }

    private static void AddCameras(ref Digest h, List<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled)
                AddCamera(ref h, cameras[i]);
        }
    }

    private static void AddCamera(ref Digest h, Camera camera)
    {
        h.Add(camera.InstanceId);
        h.Add(camera.Transform.LocalToWorldMatrix);
        AddProjection(ref h, camera);
    }

    private static void AddProjection(ref Digest h, Camera camera)
    {
        h.Add(camera.Orthographic ? 1 : 0);
        h.Add(camera.OrthographicSize);
        h.Add(camera.FieldOfView);
        h.Add(camera.NearClipPlane);
        h.Add(camera.FarClipPlane);
        h.Add(camera.BackgroundColor);
        h.Add((int)camera.ClearFlags);
        h.Add(camera.Depth);
    }

    private static void AddRenderers(ref Digest h, List<Renderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsActiveAndEnabled)
                AddRenderer(ref h, renderers[i]);
        }
    }

    private static void AddRenderer(ref Digest h, Renderer renderer)
    {
        h.Add(renderer.Transform.LocalToWorldMatrix);
        AddLooks(ref h, renderer);
    }

    /// <summary>Everything about a renderer but its placement.</summary>
    private static void AddLooks(ref Digest h, Renderer renderer)
    {
        h.Add(renderer.InstanceId);
        h.Add(renderer.SortingOrder);
        h.Add(renderer.PropertyBlock.Version);
        AddTextures(ref h, renderer.PropertyBlock);
        if (renderer.SharedMaterial is { IsDestroyed: false } material)
        {
            h.Add(material.InstanceId);
            h.Add(material.Properties.Version);
            h.Add(material.RenderQueue);
            h.Add(material.Shader.InstanceId);
            AddTextures(ref h, material.Properties);
        }
        if (renderer.GetComponent<MeshFilter>()?.SharedMesh is { IsDestroyed: false } mesh)
        {
            h.Add(mesh.InstanceId);
            h.Add(mesh.PositionsVersion);
            h.Add(mesh.VertexVersion);
            h.Add(mesh.NormalVersion);
            h.Add(mesh.UvVersion);
            h.Add(mesh.Uv2Version);
            h.Add(mesh.ColorVersion);
            h.Add(mesh.TopologyVersion);
        }
    }

    private static void AddTextures(ref Digest h, ShaderProperties properties)
    {
        foreach (var texture in properties.TextureList)
            AddTexture(ref h, texture);
    }

    private static void AddTexture(ref Digest h, Texture2D? texture)
    {
        if (texture is null || texture.IsDestroyed)
        {
            h.Add(0);
            return;
        }
        h.Add(texture.InstanceId);
        h.Add(texture.Version);
    }

    private static void AddNode(ref Digest h, Transform node, float alpha, ref LayerWalk walk)
    {
        var obj = node.SceneObject;
        alpha = UiOpacity.Of(obj, alpha);
        if (alpha <= UiOpacity.Invisible)
            return;
        var components = obj.Components;
        h.Add(obj.InstanceId);
        h.Add(alpha);
        var masks = false;
        if (node is RectTransform rect)
        {
            var hasGraphic = false;
            var backdrop = false;
            Image? shown = null;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image image when image.IsActiveAndEnabled:
                        hasGraphic = true;
                        backdrop |= BackdropLayer.IsBackdrop(rect, image, alpha);
                        shown = image;
                        AddImage(ref h, image);
                        break;
                    case Label label when label.IsActiveAndEnabled:
                        hasGraphic = true;
                        AddLabel(ref h, label);
                        break;
                    case Shadow shadow when shadow.IsActiveAndEnabled:
                        h.Add(shadow.Color);
                        h.Add(shadow.Offset.X);
                        h.Add(shadow.Offset.Y);
                        h.Add(shadow.Softness);
                        break;
                    case RectMask mask when mask.IsActiveAndEnabled:
                        hasGraphic = true;
                        masks = true;
                        h.Add(7);
                        break;
                }
            }
            if (hasGraphic)
            {
                var r = rect.Rect;
                h.Add(r.X);
                h.Add(r.Y);
                h.Add(r.Width);
                h.Add(r.Height);
                h.Add(rect.LocalToWorldMatrix);
            }
            if (backdrop)
            {
                walk.layer = new BackdropLayer(obj, h.Value, default);
            }
            else if (shown is not null && walk.layer.Backdrop is not null && walk.masks == 0 && !masks
                && BackdropLayer.Covers(rect, shown, alpha, out var covered) && covered.Width * covered.Height > walk.layer.Hidden.Width * walk.layer.Hidden.Height)
            {
                // Drawn after the backdrop and unclipped, it paints over whatever the kept part shows there.
                walk.layer = walk.layer with { Hidden = covered };
            }
            if (masks)
                walk.masks++;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            AddNode(ref h, children[i], alpha, ref walk);
        if (masks)
            walk.masks--;
    }

    /// <summary>What the walk has found of the frame's last backdrop so far, and how many masks clip the node it is at.</summary>
    private struct LayerWalk
    {
        public BackdropLayer layer;
        public int masks;
    }

    private static void AddImage(ref Digest h, Image image)
    {
        h.Add(1);
        h.Add(image.DrawColor);
        if (image.Sprite is { IsDestroyed: false } sprite)
        {
            h.Add(sprite.InstanceId);
            h.Add(sprite.Border);
        }
        AddTexture(ref h, image.MainTexture);
        var source = image.SourceRect;
        h.Add(source.X);
        h.Add(source.Y);
        h.Add(source.Width);
        h.Add(source.Height);
        h.Add((int)image.Type);
        h.Add(image.PreserveAspect ? 1 : 0);
        h.Add(image.CornerRadius);
        h.Add(image.BorderScale);
    }

    private static void AddLabel(ref Digest h, Label label)
    {
        h.Add(2);
        h.Add(label.DrawColor);
        h.Add(label.EffectiveFont?.InstanceId ?? 0);
        h.Add(label.FontSize);
        h.Add(label.MinFontScale);
        h.Add(label.LineSpacing);
        h.Add((int)label.Alignment);
        h.Add(label.Wrap ? 1 : 0);
        h.Add(label.Text);
    }

    /// <summary>FNV-1a over 64-bit words, with a final mix.</summary>
    private struct Digest
    {
        private ulong _value;
        private bool _started;

        public readonly ulong Value
        {
            get
            {
                var v = _value;
                v ^= v >> 33;
                v *= 0xff51afd7ed558ccdUL;
                v ^= v >> 33;
                return v;
            }
        }

        public void Add(ulong word)
        {
            if (!_started)
            {
                _value = 14695981039346656037UL;
                _started = true;
            }
            _value = (_value ^ word) * 1099511628211UL;
        }

        public void Add(long value) => Add(unchecked((ulong)value));

        public void Add(int value) => Add(unchecked((ulong)(uint)value));

        public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

        public void Add(uint value) => Add((ulong)value);

        public void Add(Color color)
        {
            Add(color.R);
            Add(color.G);
            Add(color.B);
            Add(color.A);
        }

        public void Add(Vector4 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
            Add(v.W);
        }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }

        public void Add(string text)
        {
            Add(text.Length);
            foreach (var c in text)
                Add((uint)c);
        }
    }
}
