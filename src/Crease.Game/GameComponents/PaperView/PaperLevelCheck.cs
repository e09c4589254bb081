/*
 * Runs a chain of tests over a level's mesh, icon scale and fold lines, returning at the first
 * that fails, so later tests can rely on earlier ones. The mesh comes first because the extents
 * need points and the line indexes need its vertex count. The tests cover values that
 * PaperFoldRules.IconCentre divides by and indexes that PaperFoldRules.LineEnds looks up.
 */
using System.Globalization;
using System.Numerics;

namespace GameComponents.PaperView;

/// <summary>Tells whether a level's paper data can be played, and if not, what is wrong with it.</summary>
internal static class PaperLevelCheck
{
    /// <summary>The first problem found, as a phrase for a log line; null when the level can be played.</summary>
    public static string? FindProblem(Mesh? mesh, Vector4 tilingAndOffset, ListFoldLineData? data)
    {
        if (mesh is null || mesh.IsDestroyed)
            return "it has no level mesh";
        var vertexCount = mesh.VertexCount;
        // Integer division drops a trailing partial triple, so 2 indexes count as 0 triangles.
        var triangleCount = mesh.TriangleSpan.Length / 3;
        if (vertexCount == 0 || triangleCount == 0)
            return Invariant($"its mesh is empty ({vertexCount} vertexes, {triangleCount} triangles)");
        if (mesh.UvSpan.Length != vertexCount)
            return Invariant($"its mesh has {mesh.UvSpan.Length} UVs for {vertexCount} vertexes");

        var (minPosition, maxPosition) = Extent(mesh.VertexSpan);
        // The negated comparison also refuses NaN, which a plain "less than or equal" would let
        // through.
        if (!(maxPosition.X > minPosition.X))
            return "its vertex positions have no extent along x";
        if (!(maxPosition.Y > minPosition.Y))
            return "its vertex positions have no extent along y";
        var (minUv, maxUv) = Extent(mesh.UvSpan);
        // IconCentre divides by the largest UV, so UVs from -1 to 0 are refused although they have
        // extent.
        if (!(maxUv.X > minUv.X) || !(maxUv.X > 0))
            return "its UVs have no extent along u";
        if (!(maxUv.Y > minUv.Y) || !(maxUv.Y > 0))
            return "its UVs have no extent along v";

        if (tilingAndOffset.X == 0 || tilingAndOffset.Y == 0 || !float.IsFinite(tilingAndOffset.X) || !float.IsFinite(tilingAndOffset.Y))
            return Invariant($"its icon scale ({tilingAndOffset.X}, {tilingAndOffset.Y}) must be finite and not zero");

        if (data is null)
            return "it has no fold-line data";
        // A null list counts as no lines, and passes.
        var lines = data.allSplitLines ?? [];
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison checks both bounds.
            if ((uint)line.indexPoint1 >= (uint)vertexCount || (uint)line.indexPoint2 >= (uint)vertexCount)
                return Invariant($"fold line {i} names vertexes {line.indexPoint1} and {line.indexPoint2}, but the mesh has {vertexCount}");
        }
        return null;
    }

    private static (Vector3 Min, Vector3 Max) Extent(ReadOnlySpan<Vector3> points)
    {
        // The bounds start inverted so that the first point replaces both; a single point leaves
        // them equal, which the caller refuses.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static (Vector2 Min, Vector2 Max) Extent(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Keeps the decimal point the same under every system culture: 0.5, not 0,5.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
