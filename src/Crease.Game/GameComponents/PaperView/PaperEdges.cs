using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>Which edges of the paper's triangles are edges of the folded paper as seen from the front: the sheet's rim, and every crease where the paper turns back.</summary>
/// <remarks>
/// An edge shows as an outline when no triangle lies beyond it (the rim) or when the triangle beyond it faces the
/// other way (a fold turned it over: the paper turns back at that crease). The paper shader smooths and darkens
/// its pixels along those edges; it learns them from the working mesh's colour channel, one component per edge of
/// the triangle: at each corner, for an outline edge, the corner's barycentric coordinate that vanishes on that
/// edge (1 at the corner across from it, 0 at its two ends), and 1 at every corner for an edge inside the paper.
/// The fourth component is 0, which tells the shader the channel holds edges (a mesh without colours reads 1).
/// </remarks>
public sealed class PaperEdges
{
    private readonly int[] _across;
    private readonly Color[] _channel;

    /// <param name="corners">The flat sheet, three corners per triangle.</param>
    public PaperEdges(ReadOnlySpan<Vector2> corners)
    {
        _across = Neighbours(corners);
        _channel = new Color[corners.Length / 3 * 3];
    }

    /// <summary>The channel as last worked out.</summary>
    public ReadOnlySpan<Color> Channel => _channel;

    /// <summary>For each triangle's edge k (from corner k to corner k + 1), the triangle beyond it, or -1 on the rim.</summary>
    /// <remarks>Edges two triangles share exactly are matched at once; an edge without a twin (a T-junction, or the rim)
    /// looks for the triangle just beyond its midpoint.</remarks>
    public static int[] Neighbours(ReadOnlySpan<Vector2> corners)
    {
        var count = corners.Length / 3;
        var across = new int[count * 3];
        Array.Fill(across, -1);
        var open = new Dictionary<(Vector2, Vector2), int>();
        for (var t = 0; t < count; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var key = Key(corners[(3 * t) + k], corners[(3 * t) + ((k + 1) % 3)]);
                if (open.Remove(key, out var twin))
                {
                    across[(3 * t) + k] = twin / 3;
                    across[twin] = t;
                }
                else
                {
                    open[key] = (3 * t) + k;
                }
            }
        }
        if (open.Count == 0)
            return across;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        var probe = MathF.Max(max.X - min.X, max.Y - min.Y) * 1e-4f;
        foreach (var edge in open.Values)
        {
            var t = edge / 3;
            var k = edge % 3;
            var a = corners[(3 * t) + k];
            var b = corners[(3 * t) + ((k + 1) % 3)];
            var other = corners[(3 * t) + ((k + 2) % 3)];
            var along = b - a;
            var length = along.Length();
            if (!(length > 0))
                continue;
            var normal = new Vector2(-along.Y, along.X) / length;
            if (Vector2.Dot(normal, other - a) > 0)
                normal = -normal;
            across[edge] = TriangleAt(corners, ((a + b) / 2) + (normal * probe), t);
        }
        return across;
    }

    /// <summary>Works the channel out again for triangles facing as <paramref name="normals"/> say (three per triangle); true when it changed.</summary>
    public bool Update(ReadOnlySpan<Vector3> normals)
    {
        var changed = false;
        var count = Math.Min(_channel.Length, normals.Length) / 3;
        Span<bool> outline = stackalloc bool[3];
        for (var t = 0; t < count; t++)
        {
            var back = normals[3 * t].Z >= 0;
            // Edge k vanishes with the barycentric coordinate of corner k + 2.
            for (var k = 0; k < 3; k++)
            {
                var beyond = _across[(3 * t) + k];
                outline[k] = beyond < 0 || (normals[3 * beyond].Z >= 0) != back;
            }
            for (var corner = 0; corner < 3; corner++)
            {
                var value = new Color(
                    Component(outline[0], corner, 0),
                    Component(outline[1], corner, 1),
                    Component(outline[2], corner, 2),
                    0f);
                ref var slot = ref _channel[(3 * t) + corner];
                if (slot != value)
                {
                    slot = value;
                    changed = true;
                }
            }
        }
        return changed;
    }

    private static float Component(bool outline, int corner, int edge) => !outline || corner == (edge + 2) % 3 ? 1f : 0f;

    private static int TriangleAt(ReadOnlySpan<Vector2> corners, Vector2 p, int except)
    {
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            if (t / 3 == except)
                continue;
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
                return t / 3;
        }
        return -1;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static (Vector2, Vector2) Key(Vector2 a, Vector2 b)
        => a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);
}
