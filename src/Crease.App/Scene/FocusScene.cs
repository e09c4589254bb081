using Crease.Engine;
using GameComponents.Accessibility;
using GameComponents.DesktopControls;

namespace Crease.App.Scene;

/// <summary>Play without the pointer: the focus the keyboard and the gamepad move over the lines and buttons, and how it is drawn.</summary>
/// <remarks>Built after the desktop keys: it presses through their popup handling.</remarks>
internal static class FocusScene
{
    public static FocusNavigation Build(SceneOptions options, UiArea ui, PaperArea paper, DesktopControls keys)
    {
        var look = LineLooks.Focus;
        var material = new Material(Shader.FromFiles(options.Content("shaders"), "strip", transparent: true), "Focus Rail") { RenderQueue = 3060 };
        // The texture carries the colours (the shader multiplies it by _Color): a dark core edged in light.
        material.Properties.SetColor("_Color", new Color(1, 1, 1));
        material.Properties.SetTexture("_MainTex", RailTexture(look.Color, LineLooks.FocusLight));
        material.Properties.SetFloat("_DashFraction", look.DashFraction);
        material.Properties.SetFloat("_DepthBias", 0.02f);
        var rails = new SceneObject("Focus Rails");
        var railA = PlayAidsScene.Strip(rails, "Focus Rail A", material, look.Width, look.LoopUnit);
        var railB = PlayAidsScene.Strip(rails, "Focus Rail B", material, look.Width, look.LoopUnit);

        // Over every other canvas (the fade's included), one unit to a pixel, taking no pointer hits.
        var canvasObject = new SceneObject("Focus Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>(c => c.SortingOrder = 200);
        var ring = RectTransform.NewObject("Focus Ring", canvasObject.Transform);
        var ringImage = ring.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Create(RingTexture(look.Color, LineLooks.FocusLight), border: new System.Numerics.Vector4(RingBorder));
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        ring.SceneObject.SetActive(false);

        var highlight = rails.AddComponent<FocusHighlight>(h =>
        {
            h.railA = railA;
            h.railB = railB;
            h.ring = ringImage;
        });
        return new SceneObject("Focus Navigation").AddComponent<FocusNavigation>(f =>
        {
            f.desktopControls = keys;
            f.levelGenerator = paper.LevelGenerator;
            f.paperCamera = paper.MainCamera;
            f.canvas = ui.Canvas;
            f.popupRoot = ui.PopupRoot;
            f.highlight = highlight;
        });
    }

    private const int RingBorder = 16;

    /// <summary>Across a rail: a light quarter, a dark half, a light quarter, so that it shows on light and dark paper alike.</summary>
    private static Texture2D RailTexture(Color dark, Color light)
    {
        const int width = 16;
        const int height = 4;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var color = x is >= width / 4 and < width * 3 / 4 ? dark : light;
                var i = ((y * width) + x) * 4;
                pixels[i] = (byte)(color.R * 255);
                pixels[i + 1] = (byte)(color.G * 255);
                pixels[i + 2] = (byte)(color.B * 255);
                pixels[i + 3] = 255;
            }
        }
        return Texture2D.FromPixels("Focus Rail", width, height, pixels);
    }

    /// <summary>A rounded ring to nine-slice: a light band, a dark band, a light band, clear inside and out.</summary>
    private static Texture2D RingTexture(Color dark, Color light)
    {
        const int size = 48;
        const float radius = 14f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance inwards from the rounded outline.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0);
                var inside = radius - MathF.Sqrt((qx * qx) + (qy * qy));
                var (color, alpha) = inside switch
                {
                    < 0 => (light, 0f),
                    < 2 => (light, 1f),
                    < 6 => (dark, 1f),
                    < 8 => (light, 1f),
                    _ => (light, 0f),
                };
                var i = ((y * size) + x) * 4;
                pixels[i] = (byte)(color.R * 255);
                pixels[i + 1] = (byte)(color.G * 255);
                pixels[i + 2] = (byte)(color.B * 255);
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }
        return Texture2D.FromPixels("Focus Ring", size, size, pixels);
    }
}
