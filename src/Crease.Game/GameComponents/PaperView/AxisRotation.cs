using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>One turn about one axis, worked out once and applied to many points: the fast form of <see cref="MathUtility.RotatePointAround"/>.</summary>
/// <remarks>Same formula, with the axis and the angle's sine and cosine computed once instead of per point.</remarks>
internal readonly struct AxisRotation
{
    private readonly Vector3 _origin;
    private readonly Vector3 _axis;
    private readonly float _sin;
    private readonly float _cos;
    private readonly bool _isIdentity;

    public AxisRotation(Vector3 point1, Vector3 point2, float angle)
    {
        _origin = point1;
        var axis = point2 - point1;
        var length = axis.Length();
        _isIdentity = !(length > MathUtility.MinAxisLength);
        _axis = _isIdentity ? Vector3.Zero : axis / length;
        (_sin, _cos) = MathF.SinCos(angle * (MathF.PI / 180f));
    }

    /// <summary>The point turned about the axis.</summary>
    public Vector3 RotatePoint(Vector3 point) => _isIdentity ? point : _origin + RotateVector(point - _origin);

    /// <summary>A direction turned with the axis (the difference of two turned points).</summary>
    public Vector3 RotateDirection(Vector3 direction) => _isIdentity ? direction : RotateVector(direction);

    private Vector3 RotateVector(Vector3 r)
        => (r * _cos) + (Vector3.Cross(_axis, r) * _sin) + (_axis * (Vector3.Dot(_axis, r) * (1 - _cos)));
}
