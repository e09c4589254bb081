/*
 * Checks FrameFingerprint.Of from both sides: it must hold still over frames in which nothing
 * changes and move after each visible change. Build makes one scene with a camera, a mesh and a
 * small canvas, and returns handles to its parts. The change theory takes a fingerprint, applies
 * one action from _changes through those handles, steps once and compares. Live particles have a
 * test of their own, because they alter the picture without any outside change.
 */
using System.Numerics;
using Crease.Engine.Headless;
using Crease.Engine.Tests.UI;

namespace Crease.Engine.Tests.Rendering;

/// <summary>The fingerprint a window uses to leave unchanged frames undrawn: the same while nothing changes, different after any change a player would see.</summary>
public sealed class FrameFingerprintTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The texture is created with the scene but put on nothing; the cases about a card's picture
    /// assign it.
    /// </summary>
    private sealed record Scene(Camera Camera, MeshRenderer Renderer, Mesh Mesh, Material Material, Image Image, Label Label, CanvasGroup Group, Texture2D Texture);

    private static Scene Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]);
        mesh.SetTriangles([0, 1, 2]);
        var paper = new SceneObject("Paper");
        paper.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        var material = new Material(new Shader("Plain", "", ""));
        var renderer = paper.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        var canvas = Ui.Canvas();
        // The group sits on the canvas object itself, so it stands above both the image and the
        // label.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var texture = Texture2D.Solid("Dot", Color.White);
        var image = Ui.Image(canvas.Transform, "Card", Vector2.Zero, new Vector2(100, 50));
        var label = Ui.Box(canvas.Transform, "Title", new Vector2(0, 100), new Vector2(200, 40)).SceneObject.AddComponent<Label>(l => l.Text = "Level 1");
        return new Scene(camera, renderer, mesh, material, image, label, group, texture);
    }

    /// <summary>
    /// Taken from the dictionary's keys, so a new case needs only an entry there. As a property it
    /// is evaluated when read, after the static field below has been set.
    /// </summary>
    public static TheoryData<string> Changes => [.. _changes.Keys];

    /// <summary>
    /// Changes are kept small on purpose, such as 0.01 units of camera travel, so a fingerprint too
    /// coarse to notice them fails. The new pixels are 4 * 4 * 4 = 64 bytes: four per pixel for a 4
    /// by 4 texture. The window case ignores the scene and acts on the current runtime, which is
    /// this test's host.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> _changes = new()
    {
        ["the camera moves"] = s => s.Camera.Transform.Position += new Vector3(0.01f, 0, 0),
        ["the camera's field of view"] = s => s.Camera.FieldOfView = 50,
        ["the camera's far plane"] = s => s.Camera.FarClipPlane = 500,
        ["the paper turns"] = s => s.Renderer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f),
        ["the paper's mesh moves a corner"] = s => s.Mesh.SetVertices([new Vector3(0, 0, -0.1f), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]),
        ["a material value"] = s => s.Material.Properties.SetFloat("_Amount", 0.5f),
        ["a property block value"] = s => s.Renderer.SetPropertyBlock(WithFloat("_Amount", 2)),
        ["the paper hides"] = s => s.Renderer.SceneObject.SetActive(false),
        ["a card's colour"] = s => s.Image.Color = Color.Black,
        ["a card's picture"] = s => s.Image.Texture = s.Texture,
        ["a card's picture's pixels"] = s => { s.Image.Texture = s.Texture; s.Texture.SetPixels(new byte[4 * 4 * 4]); },
        ["a card's corners"] = s => s.Image.CornerRadius = 12,
        ["a card moves"] = s => s.Image.RectTransform!.AnchoredPosition = new Vector2(3, 0),
        ["a card grows"] = s => s.Image.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1),
        ["a card gains a shadow"] = s => s.Image.SceneObject.AddComponent<Shadow>(),
        ["a card hides"] = s => s.Image.SceneObject.SetActive(false),
        ["a label's text"] = s => s.Label.Text = "Level 2",
        ["a label's size"] = s => s.Label.FontSize = 50,
        ["a group fades"] = s => s.Group.Alpha = 0.5f,
        ["the window's size"] = _ => EngineRuntime.Current.SetScreenSize(800, 600),
    };

    private static MaterialPropertyBlock WithFloat(string name, float value)
    {
        var block = new MaterialPropertyBlock();
        block.SetFloat(name, value);
        return block;
    }

    [Fact]
    public void Frames_in_which_nothing_changes_have_one_fingerprint()
    {
        Build();
        _host.Step(2);
        var first = FrameFingerprint.Of(_host.Runtime);
        // Time and the frame count advance over these thirty steps, so a fingerprint that took in
        // either would differ here.
        _host.Step(30);
        Assert.Equal(first, FrameFingerprint.Of(_host.Runtime));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_a_player_would_see_changes_the_fingerprint(string change)
    {
        var scene = Build();
        _host.Step(2);
        var before = FrameFingerprint.Of(_host.Runtime);
        _changes[change](scene);
        // One frame carries the change into what is drawn before the second reading.
        _host.Step();
        Assert.NotEqual(before, FrameFingerprint.Of(_host.Runtime));
    }

    [Fact]
    public void Live_particles_change_every_frame()
    {
        Build();
        var particles = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        _host.Step();
        // Emitting comes after a first step, so the system has already been through a frame.
        particles.Emit(5);
        _host.Step();
        // Read when the particles are already alive. The difference found below therefore comes
        // from one more frame of their life, not from their first appearance.
        var before = FrameFingerprint.Of(_host.Runtime);
        _host.Step();
        Assert.NotEqual(before, FrameFingerprint.Of(_host.Runtime));
    }
}
