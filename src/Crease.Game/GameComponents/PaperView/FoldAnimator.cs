using System.Numerics;
using System.Runtime.InteropServices;

namespace GameComponents.PaperView;

/// <summary>Turns a fold's vertexes about its axis by a given angle, always starting from the positions taken at its start.</summary>
/// <remarks>
/// Rotating from the snapshot, never from the previous frame, keeps rounding from piling up within one
/// animation. The snapshot list lives as long as its owner and is reused by every fold.
/// The first frame after a snapshot copies every position and normal to the mesh; later frames of the same
/// fold write only the turned vertexes to it, since nothing else moves, unless someone else wrote to the mesh
/// in between.
/// </remarks>
internal sealed class FoldAnimator
{
    private readonly List<SnapshotVertex> _snapshot = [];
    private Mesh? _meshInStep;
    private int _meshVersionInStep;

    /// <summary>Remembers where the given vertexes are and how they face.</summary>
    public void TakeSnapshot(List<int> vertexIndexes, List<Vector3> vertices, List<Vector3> normals)
    {
        _snapshot.Clear();
        _meshInStep = null;
        if (_snapshot.Capacity < vertexIndexes.Count)
            _snapshot.Capacity = vertexIndexes.Count;
        foreach (var index in CollectionsMarshal.AsSpan(vertexIndexes))
            _snapshot.Add(new SnapshotVertex(index, vertices[index], normals[index]));
    }

    /// <summary>Sets the snapshot vertexes and their normals to their start turned by <paramref name="angle"/> degrees, and shows the new shape in <paramref name="mesh"/>.</summary>
    public void Apply(Vector3 axisPoint1, Vector3 axisPoint2, float angle, List<Vector3> vertices, List<Vector3> normals, Mesh? mesh)
    {
        var rotation = new AxisRotation(axisPoint1, axisPoint2, angle);
        var positions = CollectionsMarshal.AsSpan(vertices);
        var facing = CollectionsMarshal.AsSpan(normals);
        var snapshot = CollectionsMarshal.AsSpan(_snapshot);
        if (!EngineObject.Exists(mesh))
        {
            _meshInStep = null;
            Turn(rotation, snapshot, positions, facing);
            return;
        }
        if (ReferenceEquals(mesh, _meshInStep) && mesh.PositionsVersion == _meshVersionInStep
            && mesh.VertexCount == positions.Length && mesh.NormalSpan.Length == facing.Length)
        {
            var meshPositions = mesh.EditVertices();
            var meshFacing = mesh.EditNormals();
            foreach (ref readonly var start in snapshot)
            {
                var index = start.index;
                var position = rotation.RotatePoint(in start.position);
                var normal = rotation.RotateDirection(in start.normal);
                positions[index] = position;
                meshPositions[index] = position;
                facing[index] = normal;
                meshFacing[index] = normal;
            }
            _meshVersionInStep = mesh.PositionsVersion;
            return;
        }
        Turn(rotation, snapshot, positions, facing);
        mesh.SetVertices(positions);
        mesh.SetNormals(facing);
        _meshInStep = mesh;
        _meshVersionInStep = mesh.PositionsVersion;
    }

    private static void Turn(in AxisRotation rotation, ReadOnlySpan<SnapshotVertex> snapshot, Span<Vector3> positions, Span<Vector3> facing)
    {
        foreach (ref readonly var start in snapshot)
        {
            positions[start.index] = rotation.RotatePoint(in start.position);
            facing[start.index] = rotation.RotateDirection(in start.normal);
        }
    }

    /// <summary>A vertex as it was at the fold's start; plain fields, so that the turn reads them in place.</summary>
    private readonly struct SnapshotVertex(int vertexIndex, Vector3 startPosition, Vector3 startNormal)
    {
        public readonly int index = vertexIndex;
        public readonly Vector3 position = startPosition;
        public readonly Vector3 normal = startNormal;
    }
}
