using System.Numerics;

namespace Crease.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    /// <summary>A ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>The unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An infinite plane: a unit normal and the signed distance of the origin from it.</summary>
public readonly record struct Plane
{
    /// <summary>The plane through <paramref name="point"/> with normal <paramref name="normal"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The unit normal.</summary>
    public Vector3 Normal { get; }

    /// <summary>Signed distance term: points p on the plane have dot(Normal, p) + Distance = 0.</summary>
    public float Distance { get; }

    /// <summary>Signed distance of <paramref name="point"/> from the plane, positive on the normal's side.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when <paramref name="point"/> lies on the normal's side.</summary>
    public bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0;

    /// <summary>Intersects a ray with the plane; <paramref name="enter"/> is the distance along the ray (0 when parallel).</summary>
    /// <returns>True when the ray hits the plane at or ahead of its origin.</returns>
    public bool Raycast(Ray ray, out float enter)
    {
        var denominator = Vector3.Dot(ray.Direction, Normal);
        var numerator = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denominator) < 1e-7f)
        {
            enter = 0;
            return false;
        }
        enter = numerator / denominator;
        return enter >= 0;
    }
}

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>The full size.</summary>
    public Vector3 Size => Extents * 2;

    /// <summary>The smallest corner.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The largest corner.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>The box around a set of points (empty at the origin for none).</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return default;
        // Four running minimums and maximums instead of one: each step then waits on the one four points back,
        // which lets the processor overlap them (a fold writes the bounds of every vertex in every frame).
        Vector3 min0 = points[0], min1 = min0, min2 = min0, min3 = min0;
        Vector3 max0 = min0, max1 = min0, max2 = min0, max3 = min0;
        var i = 0;
        for (; i + 4 <= points.Length; i += 4)
        {
            min0 = Vector3.Min(min0, points[i]);
            max0 = Vector3.Max(max0, points[i]);
            min1 = Vector3.Min(min1, points[i + 1]);
            max1 = Vector3.Max(max1, points[i + 1]);
            min2 = Vector3.Min(min2, points[i + 2]);
            max2 = Vector3.Max(max2, points[i + 2]);
            min3 = Vector3.Min(min3, points[i + 3]);
            max3 = Vector3.Max(max3, points[i + 3]);
        }
        for (; i < points.Length; i++)
        {
            min0 = Vector3.Min(min0, points[i]);
            max0 = Vector3.Max(max0, points[i]);
        }
        var min = Vector3.Min(Vector3.Min(min0, min1), Vector3.Min(min2, min3));
        var max = Vector3.Max(Vector3.Max(max0, max1), Vector3.Max(max2, max3));
        return new Bounds((min + max) / 2, (max - min) / 2);
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the box.</summary>
    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;
    }
}
