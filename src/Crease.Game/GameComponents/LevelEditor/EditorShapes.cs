using GameComponents.LevelMaking;

namespace GameComponents.LevelEditor;

/// <summary>
/// The sheets the editor starts from, in the families the levels use (a rectangle, a square, an L, a cross, a
/// sheet with cut corners, a house), each with its picture's square, on the editor's half-unit grid inside
/// <see cref="Extent"/>; and the picture's square of a drawn polygon.
/// </summary>
public static class EditorShapes
{
    /// <summary>The editor's area: x and y from 0 to this, in paper units.</summary>
    public const double Extent = 8;

    /// <summary>The grid that corners and line ends snap to.</summary>
    public const double Grid = 0.5;

    /// <summary>The names of the sheets, in button order (the text of each is "editor-sheet-" + the name).</summary>
    public static IReadOnlyList<string> Names { get; } = ["rectangle", "square", "l", "cross", "corners", "house"];

    /// <summary>The sheet named <paramref name="name"/> with the icon, and no lines.</summary>
    public static EditorSheet Sheet(string name, string icon)
    {
        Point2[] outline = name switch
        {
            "square" => [new(0.5, 0.5), new(7.5, 0.5), new(7.5, 7.5), new(0.5, 7.5)],
            "l" => [new(1, 0), new(7, 0), new(7, 6.5), new(5.5, 6.5), new(5.5, 8), new(1, 8)],
            "cross" => [new(2, 0), new(6, 0), new(6, 1), new(7, 1), new(7, 7), new(6, 7), new(6, 8), new(2, 8), new(2, 7), new(1, 7), new(1, 1), new(2, 1)],
            "corners" => [new(2, 0), new(6, 0), new(7, 1), new(7, 7), new(6, 8), new(2, 8), new(1, 7), new(1, 1)],
            "house" => [new(1, 0), new(7, 0), new(7, 6), new(4, 8), new(1, 6)],
            _ => [new(1, 0), new(7, 0), new(7, 8), new(1, 8)],
        };
        // Half the sheet's width, so the finished picture reads in the window.
        var (min, max) = name == "square" ? (new Point2(2.25, 2.25), new Point2(5.75, 5.75)) : (new Point2(2.5, 2.5), new Point2(5.5, 5.5));
        return new EditorSheet([.. outline], min, max, icon, []);
    }

    /// <summary>
    /// The picture's square of a drawn outline: on the grid, centred as near the outline's centre of area as the grid
    /// allows, as large as fits inside with half a unit to spare, and at most half the sheet's width.
    /// </summary>
    public static (Point2 Min, Point2 Max)? PictureSquare(IReadOnlyList<Point2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        double area = 0, cx = 0, cy = 0;
        for (var i = 0; i < outline.Count; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Count]);
            var cross = Point2.Cross(a, b);
            area += cross;
            cx += (a.X + b.X) * cross;
            cy += (a.Y + b.Y) * cross;
        }
        if (Math.Abs(area) < 1e-9)
            return null;
        var centre = new Point2(Math.Round(cx / (3 * area) / Grid) * Grid, Math.Round(cy / (3 * area) / Grid) * Grid);
        var width = outline.Max(p => p.X) - outline.Min(p => p.X);
        (Point2, Point2)? best = null;
        for (var half = Grid; half <= width / 4 + 1e-9; half += Grid / 2)
        {
            var (min, max) = (new Point2(centre.X - half, centre.Y - half), new Point2(centre.X + half, centre.Y + half));
            if (!Inside(outline, min, max, Grid))
                break;
            best = (min, max);
        }
        return best;
    }

    /// <summary>True when a point lies inside the outline.</summary>
    public static bool Contains(IReadOnlyList<Point2> outline, Point2 p)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var (a, b) = (outline[i], outline[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
                inside = !inside;
        }
        return inside;
    }

    private static bool Inside(IReadOnlyList<Point2> outline, Point2 min, Point2 max, double spare)
    {
        // Every point of the square grown by the spare on a fine grid lies inside.
        const int steps = 16;
        for (var i = 0; i <= steps; i++)
        {
            for (var j = 0; j <= steps; j++)
            {
                var p = new Point2(min.X - spare + ((max.X - min.X + (2 * spare)) * i / steps), min.Y - spare + ((max.Y - min.Y + (2 * spare)) * j / steps));
                if (!Contains(outline, p))
                    return false;
            }
        }
        return true;
    }
}
