/*
 * Checks transform arithmetic in a scene hierarchy: local to world placement, re-parenting,
 * sibling order and the conversion of Euler angles. Each test has its own headless host, but no
 * frame is stepped, so transforms must give up-to-date results as soon as they are read. Near
 * compares vectors with a small tolerance because rotations leave rounding errors.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_combines_scale_rotation_and_position_down_the_hierarchy()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns
        // by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        // The inverse undoes this backwards: minus the position gives (0, 1, 0), turned back (1,
        // 0, 0), halved (0.5, 0, 0).
        Near(new Vector3(0.5f, 0, 0), parent.InverseTransformPoint(new Vector3(10, 1, 0)));
        // A vector is scaled and rotated but not moved, so the parent's position has no part in
        // it.
        Near(new Vector3(0, 2, 0), parent.TransformVector(Vector3.UnitX));

        parent.LocalPosition = new Vector3(0, 5, 0); // the cached world matrix of the child follows
        Near(new Vector3(0, 7, 0), child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        var a = new SceneObject("A").Transform;
        a.LocalPosition = new Vector3(3, 4, 5);
        var b = new SceneObject("B").Transform;
        b.LocalPosition = new Vector3(1, 1, 1);

        b.SetParent(a);
        Near(new Vector3(1, 1, 1), b.Position);
        // The local position absorbs the change: (1, 1, 1) - (3, 4, 5). For c below the local
        // position is kept instead, and the world position becomes the sum.
        Near(new Vector3(-2, -3, -4), b.LocalPosition);

        var c = new SceneObject("C").Transform;
        c.LocalPosition = new Vector3(1, 1, 1);
        c.SetParent(a, worldPositionStays: false);
        Near(new Vector3(4, 5, 6), c.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_a_transform_cannot_become_its_own_ancestor()
    {
        var root = new SceneObject("Root").Transform;
        var first = new SceneObject("First").Transform;
        var second = new SceneObject("Second").Transform;
        first.SetParent(root);
        second.SetParent(root);

        first.SetAsLastSibling();
        Assert.Equal([second, first], root.Children);
        Assert.Equal(0, second.GetSiblingIndex());
        // first is already a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(first));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Compares rotations, not angles, as different angles can describe one rotation. A
        // quaternion and its negation also turn alike, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
