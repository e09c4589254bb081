using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>Refuses a level whose flat sheet already shows its picture: the folds must make it, not reveal it.</summary>
/// <remarks>
/// The print puts every point of the icon where the sample order lands it, so a flap turned twice carries its
/// part of the picture face up on the flat sheet, moved but whole; the part that never moves shows in place. What
/// counts is how much of the icon the flat sheet shows anywhere, in any piece.
/// </remarks>
public static class EarlyPictureCheck
{
    /// <summary>
    /// Largest share of the icon's opaque cells (48 x 48, as the check of the finished picture counts them) that the
    /// flat sheet, before any fold, may already show somewhere.
    /// </summary>
    public const double MaxShownFlat = 0.6;

    /// <summary>The share of the icon's opaque cells the flat sheet shows, wherever they lie, 0 to 1.</summary>
    public static double ShownFlat(LevelFile level, IconPicture icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(icon);
        const int grid = IconCoverage.Grid;
        var opaque = new bool[grid * grid];
        var opaqueCount = 0;
        for (var i = 0; i < opaque.Length; i++)
        {
            opaque[i] = icon.Sample(new Vector2(((i % grid) + 0.5f) / grid, ((i / grid) + 0.5f) / grid)).W >= 0.5f;
            opaqueCount += opaque[i] ? 1 : 0;
        }
        if (opaqueCount == 0)
            return 0;

        var print = new PaperPrint(level);
        var positions = level.GetPositions();
        var uvs = level.GetUvs();
        var longer = MathF.Max(positions.Max(p => p.X) - positions.Min(p => p.X), positions.Max(p => p.Y) - positions.Min(p => p.Y));
        // Two samples to an icon cell, so every cell the sheet shows is hit.
        var step = longer / level.TilingIcon[0] / (2 * grid);
        var shown = new bool[grid * grid];
        for (var t = 0; t < level.Triangles.Length / 3; t++)
        {
            var (ia, ib, ic) = (level.Triangles[3 * t], level.Triangles[(3 * t) + 1], level.Triangles[(3 * t) + 2]);
            var (a, b, c) = (Flat(positions[ia]), Flat(positions[ib]), Flat(positions[ic]));
            var area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-9f)
                continue;
            var lo = Vector2.Min(a, Vector2.Min(b, c));
            var hi = Vector2.Max(a, Vector2.Max(b, c));
            for (var y = MathF.Floor(lo.Y / step) * step; y <= hi.Y; y += step)
            {
                for (var x = MathF.Floor(lo.X / step) * step; x <= hi.X; x += step)
                {
                    var p = new Vector2(x, y);
                    var wa = Cross(b - p, c - p) / area;
                    var wb = Cross(c - p, a - p) / area;
                    var wc = 1 - wa - wb;
                    if (wa < 0 || wb < 0 || wc < 0)
                        continue;
                    var uv = (wa * uvs[ia]) + (wb * uvs[ib]) + (wc * uvs[ic]);
                    var (ink, iconUv) = print.Ink(t, uv, showsFront: true, icon);
                    if (ink < 0.5f || iconUv.X < 0 || iconUv.Y < 0 || iconUv.X >= 1 || iconUv.Y >= 1)
                        continue;
                    shown[((int)(iconUv.Y * grid) * grid) + (int)(iconUv.X * grid)] = true;
                }
            }
        }
        var count = 0;
        for (var i = 0; i < shown.Length; i++)
            count += shown[i] && opaque[i] ? 1 : 0;
        return count / (double)opaqueCount;
    }

    /// <summary>The fault, or nothing when the folds make the picture.</summary>
    public static string? Fault(LevelFile level, IconPicture icon)
    {
        var shown = ShownFlat(level, icon);
        return shown > MaxShownFlat
            ? $"the flat sheet already shows {shown * 100:0}% of the icon before any fold (at most {MaxShownFlat * 100:0}% may show), so the folds reveal the picture instead of making it"
            : null;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
