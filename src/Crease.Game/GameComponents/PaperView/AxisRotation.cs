using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>One turn about one axis, worked out once and applied to many points: the fast form of <see cref="MathUtility.RotatePointAround"/>.</summary>
/// <remarks>Same formula, worked out once into the three turned unit axes and the shift of the axis's first
/// point, so that each point costs three multiply-adds of four-wide vectors. Four vector fields and nothing
/// else, so that a local copy lives in registers through a loop.</remarks>
internal readonly struct AxisRotation
{
    private readonly Vector4 _x;
    private readonly Vector4 _y;
    private readonly Vector4 _z;
    private readonly Vector4 _shift;

    public AxisRotation(Vector3 point1, Vector3 point2, float angle)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        if (!(length > MathUtility.MinAxisLength))
        {
            // No axis to turn about: every point stays where it is.
            (_x, _y, _z, _shift) = (Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.Zero);
            return;
        }
        var (x, y, z) = (axis.X / length, axis.Y / length, axis.Z / length);
        var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        var c = 1 - cos;
        // Rodrigues' rotation: where each unit axis goes.
        _x = new Vector4(cos + (x * x * c), (y * x * c) + (z * sin), (z * x * c) - (y * sin), 0);
        _y = new Vector4((x * y * c) - (z * sin), cos + (y * y * c), (z * y * c) + (x * sin), 0);
        _z = new Vector4((x * z * c) + (y * sin), (y * z * c) - (x * sin), cos + (z * z * c), 0);
        _shift = new Vector4(point1, 0) - Turn(point1);
    }

    /// <summary>The point turned about the axis.</summary>
    public Vector3 RotatePoint(in Vector3 point) => (Turn(point) + _shift).AsVector3();

    /// <summary>A direction turned with the axis (the difference of two turned points).</summary>
    public Vector3 RotateDirection(in Vector3 direction) => Turn(direction).AsVector3();

    // Taken by reference, so that a loop reads each coordinate straight from the caller's memory into all four lanes.
    private Vector4 Turn(in Vector3 v) => (_x * v.X) + (_y * v.Y) + (_z * v.Z);
}
