using System.Numerics;

namespace GameComponents.LevelMaking;

/// <summary>
/// Whether two folded pictures look the same to a player: both drawn in the window's own colours (each theme's
/// paper, front and back, with the full-size icon printed on it), compared over the icon's ink, the cells where
/// either picture shows something other than plain paper.
/// </summary>
/// <remarks>
/// <para>A cell is ink when its colour stands out from the plain paper of its side by more than
/// <see cref="VisibleDistance"/>; two cells differ when one shows paper and the other does not, or when their
/// colours are further apart than that. The share is the differing ink cells over all ink cells, so plain paper
/// sticking out round the picture neither helps nor hurts, and a notch in the picture counts in full.</para>
/// <para>The share is worked out in every theme: an accepted order must look right in all of them
/// (<see cref="PictureDifference.LooksRight"/>), a rejected one wrong in all of them
/// (<see cref="PictureDifference.LooksWrong"/>), since the player may use any.</para>
/// </remarks>
public static class PictureJudgement
{
    /// <summary>Most share of the ink in which an accepted order's picture may differ from the sample order's.</summary>
    public const double SameLimit = 0.03;

    /// <summary>Least share of the ink in which the wrong order a player most likely tries first must differ.</summary>
    public const double PlainlyWrong = 0.15;

    /// <summary>Colour distance (the weighted "red mean" distance, 0 to 765 on 8-bit channels) past which two colours look different.</summary>
    public const float VisibleDistance = 40;

    /// <summary>How far apart the two pictures are, in the theme where they look most alike and the one where they look least alike.</summary>
    public static PictureDifference Compare(PaperPicture sample, PaperPicture other, IReadOnlyList<PaperPalette>? palettes = null)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(other);
        palettes ??= PaperPalette.Themes;
        if (sample.Columns != other.Columns || sample.Rows != other.Rows)
            return new PictureDifference(1, 1, palettes[0].Theme);
        var least = double.MaxValue;
        var most = 0.0;
        var leastTheme = palettes[0].Theme;
        foreach (var palette in palettes)
        {
            var share = Share(sample, other, palette);
            if (share < least)
                (least, leastTheme) = (share, palette.Theme);
            most = Math.Max(most, share);
        }
        return new PictureDifference(least, most, leastTheme);
    }

    /// <summary>The share of the ink in which the pictures differ, drawn in one theme's colours.</summary>
    public static double Share(PaperPicture sample, PaperPicture other, PaperPalette palette)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(other);
        ArgumentNullException.ThrowIfNull(palette);
        var ink = 0;
        var differing = 0;
        for (var i = 0; i < sample.CellCount; i++)
        {
            var (sideA, sideB) = (sample.SideAt(i), other.SideAt(i));
            var a = sample.ColourAt(i, palette);
            var b = other.ColourAt(i, palette);
            var inkA = sideA != 0 && Distance(a, palette.Paper(sideA)) > VisibleDistance;
            var inkB = sideB != 0 && Distance(b, palette.Paper(sideB)) > VisibleDistance;
            if (!inkA && !inkB)
                continue;
            ink++;
            if ((sideA == 0) != (sideB == 0) || Distance(a, b) > VisibleDistance)
                differing++;
        }
        return ink == 0 ? 0 : (double)differing / ink;
    }

    /// <summary>
    /// The "red mean" colour distance on 8-bit channels: Euclidean, with each channel weighted by how much the eye
    /// notices it at that redness. Close to a perceptual distance at a fraction of the cost.
    /// </summary>
    public static float Distance(Vector3 a, Vector3 b)
    {
        var redMean = (a.X + b.X) * 0.5f * 255;
        var d = (a - b) * 255;
        return MathF.Sqrt(((2 + (redMean / 256)) * d.X * d.X) + (4 * d.Y * d.Y) + ((2 + ((255 - redMean) / 256)) * d.Z * d.Z));
    }
}

/// <summary>How far a picture is from the sample order's: the share of the ink that differs where it looks most alike (and in which theme) and where least.</summary>
public readonly record struct PictureDifference(double Least, double Most, string LeastTheme)
{
    /// <summary>The same picture in every theme: what an accepted order must show.</summary>
    public bool LooksRight => Most <= PictureJudgement.SameLimit;

    /// <summary>Another picture in every theme: what a rejected order must show.</summary>
    public bool LooksWrong => Least > PictureJudgement.SameLimit;

    /// <summary>Plainly another picture in every theme: what the wrong order a player most likely tries first must show.</summary>
    public bool PlainlyWrong => Least >= PictureJudgement.PlainlyWrong;
}
