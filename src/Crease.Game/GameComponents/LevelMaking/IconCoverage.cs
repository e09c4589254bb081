using System.Numerics;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>How much of a level's icon the paper shows, as the paper shader prints it, where the icon belongs.</summary>
public static class IconCoverage
{
    /// <summary>Cells along each side of the icon that are looked at.</summary>
    public const int Grid = 48;

    /// <summary>
    /// The icon's opaque cells (48 x 48) and how many of them the paper, as it lies in <paramref name="play"/>,
    /// does not show as that very cell of the icon: the paper nearest the viewer at the cell's place on the
    /// flat sheet prints another cell, prints it faintly, or is not there.
    /// </summary>
    public static (int Opaque, int Wrong) Count(LevelFile level, PaperPlay play, IconPicture icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(play);
        ArgumentNullException.ThrowIfNull(icon);
        var print = new PaperPrint(level);
        var positions = level.GetPositions();
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var max = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y));
        var maxUv = new Vector2(level.Uv.Max(uv => uv[0]), level.Uv.Max(uv => uv[1]));
        var st = level.GetTilingAndOffset();
        int opaque = 0, wrong = 0;
        for (var row = 0; row < Grid; row++)
        {
            for (var column = 0; column < Grid; column++)
            {
                var cell = new Vector2((column + 0.5f) / Grid, (row + 0.5f) / Grid);
                var alpha = icon.Sample(cell).W;
                if (alpha < 0.5f)
                    continue;
                opaque++;
                var uv = (cell - new Vector2(st.Z, st.W)) / new Vector2(st.X, st.Y);
                var point = min + (uv / maxUv * (max - min));
                var (side, ink, iconUv) = PaperPicture.SeeAt(play, level, print, icon, point);
                if (side == 0 || ink < 0.9f * alpha || Vector2.Distance(iconUv, cell) > 1.5f / Grid)
                    wrong++;
            }
        }
        return (opaque, wrong);
    }

    /// <summary>The share of the icon's opaque cells that the paper shows as they are meant to be, 0 to 1.</summary>
    public static double Shown(LevelFile level, PaperPlay play, IconPicture icon)
    {
        var (opaque, wrong) = Count(level, play, icon);
        return opaque == 0 ? 0 : (opaque - wrong) / (double)opaque;
    }
}
