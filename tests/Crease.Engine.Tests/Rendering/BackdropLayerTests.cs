/*
 * Builds one fixed scene in a headless run, alters it by a named case, steps the host and checks
 * the layer that FrameFingerprint.Of hands out beside the whole-frame fingerprint. Three theories
 * read its parts: where it ends (Backdrop), what moves it (Digest) and which pixels over it are
 * covered (Hidden). Each theory pairs a table of case names and expected results with a dictionary
 * from the same names to actions on the Scene. A name in the table but not in the dictionary
 * throws KeyNotFoundException when the case runs.
 */
using System.Numerics;
using Crease.Engine.Headless;
using Crease.Engine.Tests.UI;

namespace Crease.Engine.Tests.Rendering;

/// <summary>The part of a frame up to its last backdrop, which a window may keep while its digest stays: found where the renderer splits, and its digest moved by every change under the backdrop and by none over it.</summary>
public sealed class BackdropLayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a case starts with its own host
    /// and no objects from the case before. The host must exist before Build, which creates its
    /// scene objects in the current run.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed record Scene(MeshRenderer Paper, Camera Camera, Canvas Canvas, Image Row, Image Backdrop, Image Card, Label Caption);

    /// <summary>A paper under a camera; a canvas with a row, a dimmed backdrop over the whole screen, and a card with a caption over that.</summary>
    private static Scene Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]);
        mesh.SetTriangles([0, 1, 2]);
        var paper = new SceneObject("Paper");
        paper.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        var renderer = paper.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(new Shader("Plain", "", "")));
        var canvas = Ui.Canvas();
        // Creation order is sibling order, and siblings are drawn in that order: the row at index
        // 0 lies under the backdrop at 1, and the card at 2 lies over it. Reordering these lines
        // changes what the cases mean.
        var row = Ui.Image(canvas.Transform, "Row", new Vector2(0, 200), new Vector2(300, 60));
        var backdrop = Backdrop(canvas.Transform, "Backdrop");
        var card = Ui.Image(canvas.Transform, "Card", Vector2.Zero, new Vector2(400, 300));
        var caption = Ui.Box(card.Transform, "Caption", Vector2.Zero, new Vector2(300, 60)).SceneObject.AddComponent<Label>(l => l.Text = "Settings");
        return new Scene(renderer, camera, canvas, row, backdrop, card, caption);
    }

    /// <summary>
    /// Covers the parent entirely but paints at alpha 0.4, so what lies beneath still shows
    /// through. The name matters, since the split theory recognises the chosen backdrop by it.
    /// </summary>
    private static Image Backdrop(Transform parent, string name)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.Stretch();
        return rect.SceneObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.4f));
    }

    /// <summary>
    /// The second value is the name of the image the layer should end at, or null where no image
    /// qualifies. With two candidates the one drawn later wins.
    /// </summary>
    public static TheoryData<string, string?> Splits => new()
    {
        { "one backdrop", "Backdrop" },
        { "a second backdrop over the card", "Second" },
        { "no backdrop", null },
        { "a backdrop faded out", null },
        { "a backdrop that leaves a strip of the screen", null },
        { "a backdrop in a canvas drawn later", "Later" },
    };

    /// <summary>
    /// The two near misses fail for different reasons: alpha 0 keeps the full rectangle but paints
    /// nothing, while an OffsetMax of (0, -2) pulls one edge in by two units, so the image no
    /// longer covers the screen. The last case puts its backdrop in another canvas, whose sorting
    /// order 5 draws it after the first.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> _splitSetups = new()
    {
        ["one backdrop"] = _ => { },
        ["a second backdrop over the card"] = s => Backdrop(s.Canvas.Transform, "Second"),
        ["no backdrop"] = s => s.Backdrop.SceneObject.SetActive(false),
        ["a backdrop faded out"] = s => s.Backdrop.Color = new Color(0, 0, 0, 0),
        ["a backdrop that leaves a strip of the screen"] = s => ((RectTransform)s.Backdrop.Transform).OffsetMax = new Vector2(0, -2),
        ["a backdrop in a canvas drawn later"] = _ => Backdrop(Ui.Canvas("Toasts", sortingOrder: 5).Transform, "Later"),
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void The_layer_ends_at_the_last_image_over_the_whole_screen(string setup, string? backdrop)
    {
        var scene = Build();
        _splitSetups[setup](scene);
        _host.Step(2);
        FrameFingerprint.Of(_host.Runtime, out var layer);
        Assert.Equal(backdrop, layer.Backdrop?.Name);
    }

    /// <summary>
    /// True means the digest must move. The backdrop belongs to its own layer, so darkening it
    /// counts as a change under it.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "the paper turns", true },
        { "the camera moves", true },
        { "a row under the backdrop changes colour", true },
        { "the backdrop darkens", true },
        { "the card's caption", false },
        { "the card's colour", false },
        { "the card moves", false },
        { "a toast in a canvas over it", false },
    };

    /// <summary>
    /// The toast measures 200 by 40 and so covers only a part of the screen; its canvas is drawn
    /// later, but it does not become the new backdrop.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> _changes = new()
    {
        ["the paper turns"] = s => s.Paper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f),
        ["the camera moves"] = s => s.Camera.Transform.Position += new Vector3(0.01f, 0, 0),
        ["a row under the backdrop changes colour"] = s => s.Row.Color = Color.Black,
        ["the backdrop darkens"] = s => s.Backdrop.Color = new Color(0, 0, 0, 0.6f),
        ["the card's caption"] = s => s.Caption.Text = "Level list",
        ["the card's colour"] = s => s.Card.Color = Color.Black,
        ["the card moves"] = s => s.Card.RectTransform!.AnchoredPosition = new Vector2(0, 10),
        ["a toast in a canvas over it"] = _ => Ui.Image(Ui.Canvas("Toasts", sortingOrder: 5).Transform, "Toast", Vector2.Zero, new Vector2(200, 40)),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_change_under_the_backdrop_changes_the_layer(string change, bool under)
    {
        var scene = Build();
        _host.Step(2);
        var whole = FrameFingerprint.Of(_host.Runtime, out var before);
        _changes[change](scene);
        _host.Step();
        // Proves that the change reached the frame at all. Without it, a case expecting an
        // unchanged digest would also pass if its action did nothing.
        Assert.NotEqual(whole, FrameFingerprint.Of(_host.Runtime, out var after));
        // The split must stay at the very same image, or the two digests would describe different
        // stretches of the frame.
        Assert.Same(before.Backdrop, after.Backdrop);
        Assert.Equal(under, before.Digest != after.Digest);
    }

    /// <summary>
    /// True means the layer must report the card's inner rectangle as hidden, false that it must
    /// report none.
    /// </summary>
    public static TheoryData<string, bool> Fills => new()
    {
        { "the opaque card", true },
        { "the card beside a smaller opaque fill", true },
        { "a translucent card", false },
        { "a card with a picture", false },
        { "a card that masks what it holds", false },
        { "a card inside a mask", false },
        { "a card turned a little", false },
        { "a card under the backdrop", false },
    };

    /// <summary>
    /// The chip is opaque and over the backdrop too, but at 200 by 50 it is smaller than the 400 by
    /// 300 card, so the expected rectangle remains the card's. Sibling index 0 moves the card
    /// beneath both the row and the backdrop.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> _fillSetups = new()
    {
        ["the opaque card"] = _ => { },
        ["the card beside a smaller opaque fill"] = s => Ui.Image(s.Canvas.Transform, "Chip", new Vector2(0, -300), new Vector2(200, 50)),
        ["a translucent card"] = s => s.Card.Color = new Color(1, 1, 1, 0.9f),
        ["a card with a picture"] = s => s.Card.Texture = Texture2D.Solid("Dot", Color.White),
        ["a card that masks what it holds"] = s => s.Card.SceneObject.AddComponent<RectMask>(),
        ["a card inside a mask"] = s =>
        {
            // The clip is larger than the card and is created after the backdrop, so it cuts
            // nothing off and keeps the card on top. Being inside a mask is enough to rule the
            // card out.
            var clip = Ui.Box(s.Canvas.Transform, "Clip", Vector2.Zero, new Vector2(500, 500));
            clip.SceneObject.AddComponent<RectMask>();
            // Keeps the card's local placement, so it sits in the clip as it sat in the canvas.
            s.Card.Transform.SetParent(clip, worldPositionStays: false);
        },
        ["a card turned a little"] = s => s.Card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f),
        ["a card under the backdrop"] = s => s.Card.Transform.SetSiblingIndex(0),
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_layer_names_the_pixels_an_opaque_fill_over_the_backdrop_paints_over(string setup, bool hides)
    {
        var scene = Build();
        // Set before the case's own action, so every case starts from a card with rounded corners.
        scene.Card.CornerRadius = 24;
        _fillSetups[setup](scene);
        _host.Step(2);
        FrameFingerprint.Of(_host.Runtime, out var layer);
        if (!hides)
        {
            Assert.Equal(default, layer.Hidden);
            return;
        }
        // The card less its corner radius and a pixel more on each side, in whole pixels.
        var card = Ui.ScreenRect(scene.Card.RectTransform!);
        // The radius is in canvas units while the rectangle is in screen pixels, hence the scale
        // factor.
        var inset = 24 * scene.Canvas.ScaleFactor;
        // Rounding goes inwards on both sides, so a partly covered pixel is never claimed. With an
        // inset of 24, edges at 100.5 and 500.5 give Ceiling(124.5) + 1 = 126 and Floor(476.5) - 1
        // = 475.
        var expected = Rect.FromMinMax(
            new Vector2(MathF.Ceiling(card.XMin + inset) + 1, MathF.Ceiling(card.YMin + inset) + 1),
            new Vector2(MathF.Floor(card.XMax - inset) - 1, MathF.Floor(card.YMax - inset) - 1));
        Assert.Equal(expected, layer.Hidden);
    }
}
