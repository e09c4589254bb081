using System.Numerics;
using System.Runtime.InteropServices;

namespace GameComponents.PaperView;

/// <summary>Turns a fold's vertexes about its axis by a given angle, always starting from the positions taken at its start.</summary>
/// <remarks>
/// Rotating from the snapshot, never from the previous frame, keeps rounding from piling up within one
/// animation. The snapshot list lives as long as its owner and is reused by every fold.
/// </remarks>
internal sealed class FoldAnimator
{
    private readonly List<SnapshotVertex> _snapshot = [];

    /// <summary>Remembers where the given vertexes are and how they face.</summary>
    public void TakeSnapshot(List<int> vertexIndexes, List<Vector3> vertices, List<Vector3> normals)
    {
        _snapshot.Clear();
        if (_snapshot.Capacity < vertexIndexes.Count)
            _snapshot.Capacity = vertexIndexes.Count;
        foreach (var index in CollectionsMarshal.AsSpan(vertexIndexes))
            _snapshot.Add(new SnapshotVertex(index, vertices[index], normals[index]));
    }

    /// <summary>Sets the snapshot vertexes and their normals to their start turned by <paramref name="angle"/> degrees, then writes every position and normal to <paramref name="mesh"/>.</summary>
    public void Apply(Vector3 axisPoint1, Vector3 axisPoint2, float angle, List<Vector3> vertices, List<Vector3> normals, Mesh? mesh)
    {
        var rotation = new AxisRotation(axisPoint1, axisPoint2, angle);
        var positions = CollectionsMarshal.AsSpan(vertices);
        var facing = CollectionsMarshal.AsSpan(normals);
        foreach (ref readonly var start in CollectionsMarshal.AsSpan(_snapshot))
        {
            positions[start.Index] = rotation.RotatePoint(start.Position);
            facing[start.Index] = rotation.RotateDirection(start.Normal);
        }
        if (EngineObject.Exists(mesh))
        {
            mesh.SetVertices(positions);
            mesh.SetNormals(facing);
        }
    }

    private readonly record struct SnapshotVertex(int Index, Vector3 Position, Vector3 Normal);
}
