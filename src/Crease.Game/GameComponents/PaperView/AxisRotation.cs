using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>One turn about one axis, worked out once and applied to many points: the fast form of <see cref="MathUtility.RotatePointAround"/>.</summary>
/// <remarks>Same formula, worked out once into a matrix (the turn about the axis through its first point), so
/// that each point costs one matrix product.</remarks>
internal readonly struct AxisRotation
{
    private readonly Matrix4x4 _matrix;
    private readonly bool _isIdentity;

    public AxisRotation(Vector3 point1, Vector3 point2, float angle)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        _isIdentity = !(length > MathUtility.MinAxisLength);
        var (x, y, z) = _isIdentity ? (0f, 0f, 0f) : (axis.X / length, axis.Y / length, axis.Z / length);
        var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        var c = 1 - cos;
        // Rodrigues' rotation, transposed for row vectors: v' = v * M.
        _matrix = new Matrix4x4(
            cos + (x * x * c), (y * x * c) + (z * sin), (z * x * c) - (y * sin), 0,
            (x * y * c) - (z * sin), cos + (y * y * c), (z * y * c) + (x * sin), 0,
            (x * z * c) + (y * sin), (y * z * c) - (x * sin), cos + (z * z * c), 0,
            0, 0, 0, 1);
        var shift = point1 - Vector3.TransformNormal(point1, _matrix);
        _matrix.M41 = shift.X;
        _matrix.M42 = shift.Y;
        _matrix.M43 = shift.Z;
    }

    /// <summary>The point turned about the axis.</summary>
    public Vector3 RotatePoint(Vector3 point) => _isIdentity ? point : Vector3.Transform(point, _matrix);

    /// <summary>A direction turned with the axis (the difference of two turned points).</summary>
    public Vector3 RotateDirection(Vector3 direction) => _isIdentity ? direction : Vector3.TransformNormal(direction, _matrix);
}
