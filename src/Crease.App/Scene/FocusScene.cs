using System.Numerics;
using Crease.Engine;
using GameComponents.Accessibility;
using GameComponents.Popups;
using GameComponents.DesktopControls;

namespace Crease.App.Scene;

/// <summary>Play without the pointer: the focus the keyboard and the gamepad move over the lines and buttons, and how it is drawn.</summary>
/// <remarks>
/// In two steps: <see cref="Build"/> makes the highlight and the map of keys and buttons (a popup, so before the
/// popup manager registers the popups), and <see cref="Bind"/> the navigation, once the desktop keys are there:
/// it presses through their popup handling, and the keys need the popup manager.
/// </remarks>
internal static class FocusScene
{
    /// <summary>The rails and the ring that show the focus, and the settings' map of keys and gamepad buttons.</summary>
    public static FocusArea Build(SceneOptions options, UiArea ui)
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
            i.Sprite = Sprite.Create(RingTexture(look.Color, LineLooks.FocusLight), border: new Vector4(RingBorder));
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
        var controls = BuildControlsCard(ui);
        return new FocusArea(highlight, controls);
    }

    /// <summary>The focus the keyboard and the gamepad move, over the paper's lines and the buttons, drawn by <paramref name="focus"/>'s highlight.</summary>
    public static FocusNavigation Bind(FocusArea focus, DesktopControls keys, UiArea ui, PaperArea paper)
    {
        var highlight = focus.Highlight;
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

    /// <summary>What each row of the map does, then its keys and its gamepad buttons: a text's name, or a fixed caption.</summary>
    private static readonly (string Action, string Keys, string Pad)[] _controls =
    [
        ("controls-move", "controls-move-keys", "controls-move-pad"),
        ("controls-fold", "controls-fold-keys", "A"),
        ("controls-unfold", "controls-unfold-keys", "B"),
        ("controls-close", "Esc", "B"),
        ("controls-settings", "Esc", "Start"),
        ("controls-hint", "H", "controls-by-button"),
        ("controls-restart", "R", "controls-by-button"),
        ("controls-full-screen", "F11", "–"),
    ];

    /// <summary>The card with the map of keys and gamepad buttons, opened by the settings' button.</summary>
    private static PopupControls BuildControlsCard(UiArea ui)
    {
        var root = PaperCraftUi.Stretched("Controls Popup", ui.PopupRoot);
        var dimmer = PaperCraftUi.Backdrop(root);
        var card = PaperCraftUi.Card(root, "Card", new Vector2(470, 640));
        PaperCraftUi.Localized(card, "Title", ui.Texts["controls"], new Vector2(0, 270), new Vector2(420, 56), 34, PaperCraftUi.Ink);
        Cell(ui, card, "Keyboard", "controls-keyboard", 20, 212, 160);
        Cell(ui, card, "Gamepad", "controls-gamepad", 162, 212, 126);
        for (var i = 0; i < _controls.Length; i++)
        {
            var (action, keys, pad) = _controls[i];
            var y = 160 - (i * 52);
            Cell(ui, card, action, action, -142, y, 150, Alignment.MiddleLeft);
            Cell(ui, card, action + " Keys", keys, 20, y, 160);
            Cell(ui, card, action + " Pad", pad, 162, y, 126);
        }
        var close = PaperCraftUi.Button(card, "Close", ui.Texts["close"], new Vector2(0, -272), new Vector2(240, 60), PaperCraftUi.AccentColor, ui.Press);
        var popup = root.SceneObject.AddComponent<PopupControls>(p => p.dimmer = dimmer);
        close.OnClick.Bind(popup, static p => p.Close());
        ui.ControlsButton.OnClick.Bind(popup, static p => p.Open());
        root.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>One cell of the map: a localized text when <paramref name="text"/> names one, else the caption itself (a key's name).</summary>
    private static void Cell(UiArea ui, RectTransform card, string name, string text, float x, float y, float width, Alignment alignment = Alignment.MiddleCenter)
    {
        if (ui.Texts.Names.Contains(text))
        {
            PaperCraftUi.Localized(card, name, ui.Texts[text], new Vector2(x, y), new Vector2(width, 48), 17, PaperCraftUi.Ink, alignment);
            return;
        }
        PaperCraftUi.Caption(card, name, new Vector2(x, y), new Vector2(width, 48), 18, PaperCraftUi.Ink, alignment).Text = text;
    }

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

/// <summary>What the focus area made before the popups were registered: the highlight and the map of keys and gamepad buttons.</summary>
internal sealed record FocusArea(FocusHighlight Highlight, PopupControls Controls);
