using System.Collections.Immutable;
using GameComponents.LevelMaking;

namespace GameComponents.LevelEditor;

/// <summary>One state of the level being made: the sheet's outline, the picture's square, the icon and the fold lines in sample order. Each edit makes a new one.</summary>
/// <param name="Outline">The sheet's corners, counter-clockwise.</param>
/// <param name="IconMin">The picture's square: lower left corner.</param>
/// <param name="IconMax">The picture's square: upper right corner.</param>
/// <param name="Icon">The icon's file name.</param>
/// <param name="Lines">Two points on each fold line, in the order the sample folds them.</param>
public sealed record EditorSheet(ImmutableArray<Point2> Outline, Point2 IconMin, Point2 IconMax, string Icon, ImmutableArray<(Point2 A, Point2 B)> Lines)
{
    /// <summary>The level description the level maker builds from.</summary>
    public LevelDescription ToDescription(string name) => new()
    {
        Name = name,
        Icon = Icon,
        Paper = [.. Outline.Select(p => new[] { p.X, p.Y })],
        IconArea = [IconMin.X, IconMin.Y, IconMax.X, IconMax.Y],
        Lines = [.. Lines.Select(l => new[] { l.A.X, l.A.Y, l.B.X, l.B.Y })],
    };

    /// <summary>The sheet of a level description (its lines in index order).</summary>
    public static EditorSheet From(LevelDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        return new EditorSheet([.. description.Paper.Select(p => new Point2(p[0], p[1]))],
            new Point2(description.IconArea[0], description.IconArea[1]), new Point2(description.IconArea[2], description.IconArea[3]),
            description.Icon, [.. description.Lines.Select(l => (new Point2(l[0], l[1]), new Point2(l[2], l[3])))]);
    }
}
