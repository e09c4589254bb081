using System.Numerics;
using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>Where a level's icon lies on its flat paper, in the paper's own coordinates.</summary>
/// <remarks>
/// The level mesh's UVs are isotropic: (0, 0) at its smallest x and y, growing with position at the same rate
/// along both axes; the icon's own coordinate is the paper UV times its tiling plus its offset, and the icon
/// fills the square where that coordinate runs from 0 to 1.
/// </remarks>
/// <param name="Min">The icon square's paper-local corner at the icon's (0, 0).</param>
/// <param name="Max">The corner at the icon's (1, 1).</param>
internal readonly record struct IconPlacement(Vector2 Min, Vector2 Max)
{
    /// <summary>The icon's centre.</summary>
    public Vector2 Centre => (Min + Max) / 2;

    /// <summary>The icon square's side, the larger one should it not be square.</summary>
    public float Size => MathF.Max(MathF.Abs(Max.X - Min.X), MathF.Abs(Max.Y - Min.Y));

    /// <summary>The placement of an icon drawn with <paramref name="tiling"/> and <paramref name="offset"/> on <paramref name="mesh"/>.</summary>
    public static IconPlacement Of(Mesh mesh, Vector2 tiling, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var maxUv = new Vector2(float.Epsilon);
        foreach (var uv in mesh.UvSpan)
            maxUv = Vector2.Max(maxUv, uv);
        var min = new Vector2(mesh.Bounds.Min.X, mesh.Bounds.Min.Y);
        var max = new Vector2(mesh.Bounds.Max.X, mesh.Bounds.Max.Y);
        var safeTiling = new Vector2(tiling.X == 0 ? 1 : tiling.X, tiling.Y == 0 ? 1 : tiling.Y);
        Vector2 ToPaper(Vector2 icon) => min + (icon - offset) / safeTiling / maxUv * (max - min);
        return new IconPlacement(ToPaper(Vector2.Zero), ToPaper(Vector2.One));
    }
}
