namespace GameComponents.LevelMaking;

/// <summary>
/// The sheet of a daily puzzle: its outline (a rectangle, an L, a cross, a sheet with cut corners or a house
/// shape), the square the picture fills, and the fold lines that suit it. Every coordinate is a multiple of a quarter, exact in binary.
/// </summary>
public sealed class DailySheet
{
    private const double Half = 0.5;

    /// <summary>
    /// Least share of the picture a line's flap must lie over: a flap over less makes a wrong order that changes too
    /// little of the picture to see at a glance.
    /// </summary>
    public const double MinLineCover = 0.3;

    private DailySheet(List<Point2> outline, Point2 iconMin, Point2 iconMax)
    {
        Outline = outline;
        IconMin = iconMin;
        IconMax = iconMax;
    }

    /// <summary>The sheet's corners, counter-clockwise.</summary>
    public IReadOnlyList<Point2> Outline { get; }

    /// <summary>The picture's square: lower left corner.</summary>
    public Point2 IconMin { get; }

    /// <summary>The picture's square: upper right corner.</summary>
    public Point2 IconMax { get; }

    /// <summary>
    /// Every size a daily sheet comes in, in halves: the picture's side (2 to 4 units) and the margins left,
    /// right, below and above it (1 to 2.5 units), such that the picture takes at least 48% of the sheet's width
    /// and 30% of its height: framed in the portrait window it is then at least 30% of the window's width
    /// (<see cref="IconSizeCheck"/>). There are 527 of them.
    /// </summary>
    public static IReadOnlyList<(int Side, int Left, int Right, int Bottom, int Top)> Sizes { get; } = ListSizes();

    /// <summary>
    /// The size of a day's sheet: the day's number taken round the sizes by a fixed stride (379, a prime that does
    /// not divide their count), so any <see cref="Sizes"/>.Count days in a row have sheets of different sizes, and
    /// so different puzzles.
    /// </summary>
    public static int SizeOfDay(DateOnly date) => (int)((long)date.DayNumber * 379 % Sizes.Count);

    private static bool Fits(int side, int width, int height) => side * 25 >= 12 * width && side * 10 >= 3 * height;

    private static List<(int, int, int, int, int)> ListSizes()
    {
        var sizes = new List<(int, int, int, int, int)>();
        for (var side = 4; side <= 8; side++)
        {
            for (var left = 2; left <= 5; left++)
            {
                for (var right = 2; right <= 5; right++)
                {
                    for (var bottom = 2; bottom <= 5; bottom++)
                    {
                        for (var top = 2; top <= 5; top++)
                        {
                            if (Fits(side, left + side + right, bottom + side + top))
                                sizes.Add((side, left, right, bottom, top));
                        }
                    }
                }
            }
        }
        return sizes;
    }

    /// <summary>A sheet of the given size (an index into <see cref="Sizes"/>), its shape drawn from the random numbers.</summary>
    public static DailySheet Draw(DailyRandom random, int size)
    {
        ArgumentNullException.ThrowIfNull(random);
        var (side, left, right, bottom, top) = Sizes[size];
        var (w, h) = (left + side + right, bottom + side + top);
        var iconMin = new Point2(left * Half, bottom * Half);
        var iconMax = new Point2((left + side) * Half, (bottom + side) * Half);

        // Corners of the rectangle, counter-clockwise from the lower left, each with the margins beside it.
        var kind = random.Below(6);
        List<Point2> outline = [];
        var corners = new[] { (X: 0, Y: 0, Mx: left, My: bottom), (X: w, Y: 0, Mx: right, My: bottom), (X: w, Y: h, Mx: right, My: top), (X: 0, Y: h, Mx: left, My: top) };
        var notched = kind switch
        {
            1 => 1 << random.Below(4),
            2 => 0b1111,
            _ => 0,
        };
        var cut = kind switch
        {
            3 => random.Chance(1, 2) ? 0b0101 : 0b1010,
            4 => 0b1111,
            _ => 0,
        };
        var roof = kind == 5 ? random.Between(2, 4) : 0;
        if (!Fits(side, w, h + roof))
            roof = 0;
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i];
            var (sx, sy) = (c.X == 0 ? 1 : -1, c.Y == 0 ? 1 : -1);
            // Corners 0 and 2 are reached along an upright edge, 1 and 3 along a level one.
            var upright = i % 2 == 0;
            if ((notched & (1 << i)) != 0)
            {
                // A notch no deeper than the margins, so the picture keeps its paper.
                var (nx, ny) = (random.Between(1, c.Mx), random.Between(1, c.My));
                outline.AddRange(upright
                    ? [new(c.X, c.Y + (sy * ny)), new(c.X + (sx * nx), c.Y + (sy * ny)), new(c.X + (sx * nx), c.Y)]
                    : [new(c.X + (sx * nx), c.Y), new(c.X + (sx * nx), c.Y + (sy * ny)), new(c.X, c.Y + (sy * ny))]);
            }
            else if ((cut & (1 << i)) != 0)
            {
                // A corner cut at 45 degrees, clear of the picture.
                var leg = random.Between(1, Math.Min(c.Mx + c.My, Math.Min(w, h) / 2));
                outline.AddRange(upright
                    ? [new(c.X, c.Y + (sy * leg)), new(c.X + (sx * leg), c.Y)]
                    : [new(c.X + (sx * leg), c.Y), new(c.X, c.Y + (sy * leg))]);
            }
            else
            {
                outline.Add(new Point2(c.X, c.Y));
            }
            if (i == 2 && roof > 0)
                outline.Add(new Point2(w / 2.0, h + roof));
        }
        var sheet = new DailySheet([.. Polygon.WithoutStraightCorners([.. outline.Select(p => new Point2(p.X * Half, p.Y * Half))])], iconMin, iconMax);
        return sheet;
    }

    /// <summary>
    /// Lines across the sheet along the grid's rows, columns and (when asked) diagonals, every half unit, that keep the
    /// whole picture on one side, have paper beyond them and lay that paper over at least <see cref="MinLineCover"/>
    /// of the picture.
    /// </summary>
    /// <param name="diagonals">Whether diagonal lines may be among them.</param>
    public List<FoldLine> CandidateLines(bool diagonals = true)
    {
        var (min, max) = (new Point2(Outline.Min(p => p.X), Outline.Min(p => p.Y)), new Point2(Outline.Max(p => p.X), Outline.Max(p => p.Y)));
        var result = new List<FoldLine>();
        var span = (int)Math.Ceiling((max.X + max.Y) / Half);
        for (var k = -span; k <= span; k++)
        {
            var c = k * Half;
            if (c > min.X && c < max.X)
                Consider(new FoldLine(new Point2(c, 0), new Point2(c, 1)), result);
            if (c > min.Y && c < max.Y)
                Consider(new FoldLine(new Point2(0, c), new Point2(1, c)), result);
            if (!diagonals)
                continue;
            Consider(new FoldLine(new Point2(c, 0), new Point2(c + 1, 1)), result);
            Consider(new FoldLine(new Point2(c, 0), new Point2(c - 1, 1)), result);
        }
        return result;
    }

    /// <summary>
    /// The share of the picture's square that the flaps of these lines cover, each folded alone on the flat
    /// sheet (a grid of 16 x 16 points): the part of the picture the flat sheet does not show before the folds.
    /// </summary>
    public double FlapCover(IReadOnlyList<FoldLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        const int grid = 16;
        var flaps = lines.Select(Flap).ToList();
        var covered = 0;
        for (var row = 0; row < grid; row++)
        {
            for (var column = 0; column < grid; column++)
            {
                var p = new Point2(IconMin.X + ((IconMax.X - IconMin.X) * (column + 0.5) / grid), IconMin.Y + ((IconMax.Y - IconMin.Y) * (row + 0.5) / grid));
                if (flaps.Any(f => Inside(f, p)))
                    covered++;
            }
        }
        return covered / (double)(grid * grid);
    }

    /// <summary>The paper beyond the line, seen from the picture's centre, folded over onto the flat sheet.</summary>
    private List<Point2> Flap(FoldLine line)
    {
        var kept = line.Side((IconMin + IconMax) * 0.5);
        return [.. Clip(Outline, p => -line.SignedDistance(p) * kept).Select(line.Reflect)];
    }

    private static bool Inside(List<Point2> polygon, Point2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
                inside = !inside;
        }
        return inside;
    }

    private void Consider(FoldLine line, List<FoldLine> result)
    {
        var centre = (IconMin + IconMax) * 0.5;
        var kept = line.Side(centre);
        Point2[] square = [IconMin, new(IconMax.X, IconMin.Y), IconMax, new(IconMin.X, IconMax.Y)];
        if (square.Any(p => line.SignedDistance(p) * kept < -1e-9))
            return;
        if (!Outline.Any(p => line.SignedDistance(p) * kept < -0.4))
            return;
        var cover = Flap(line);
        foreach (var (a, n) in new[] { (IconMin, new Point2(1, 0)), (IconMin, new Point2(0, 1)), (IconMax, new Point2(-1, 0)), (IconMax, new Point2(0, -1)) })
            cover = Clip(cover, p => Point2.Dot(p - a, n));
        var area = cover.Count >= 3 ? Math.Abs(Polygon.SignedArea(cover)) : 0;
        if (area >= MinLineCover * (IconMax.X - IconMin.X) * (IconMax.Y - IconMin.Y))
            result.Add(line);
    }

    /// <summary>The part of a polygon where <paramref name="inside"/> is at least zero (one clip against a half-plane).</summary>
    private static List<Point2> Clip(IReadOnlyList<Point2> polygon, Func<Point2, double> inside)
    {
        var result = new List<Point2>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            var (da, db) = (inside(a), inside(b));
            if (da >= 0)
                result.Add(a);
            if ((da >= 0) != (db >= 0))
                result.Add(Point2.Lerp(a, b, da / (da - db)));
        }
        return result;
    }
}
