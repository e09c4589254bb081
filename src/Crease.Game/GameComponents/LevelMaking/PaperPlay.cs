using System.Numerics;
using GameComponents.PaperView;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// A level file played with the game's own fold and play-loop rules (<see cref="PaperFoldState"/>), each fold
/// done at once, with the views the content tool wants: corners in the plane, turns and layers per triangle.
/// </summary>
public sealed class PaperPlay
{
    /// <summary>The paper view's height step between layers, as the game's scene sets it.</summary>
    public const float StepHeight = 0.01f;

    /// <summary>Distance from a line within which a corner folds whichever side it lies on.</summary>
    public const float Tolerance = FoldVertexSearchDistance;

    /// <summary>How far a corner may reach past a line before the triangle counts as crossing it.</summary>
    public const float CrossingSlack = 1e-3f;

    private const float FoldVertexSearchDistance = 0.1f;

    private readonly PaperFoldState _state;
    private Vector2[]? _corners;

    public PaperPlay(LevelFile level)
        : this(new PaperFoldState(level.GetPositions(), level.GetUvs(), level.Triangles, level.GetTilingAndOffset(), level.ToFoldLineData(), StepHeight))
    {
        ArgumentNullException.ThrowIfNull(level);
    }

    private PaperPlay(PaperFoldState state) => _state = state;

    /// <summary>The game's state underneath.</summary>
    public PaperFoldState State => _state;

    /// <summary>The paper-local point under the icon's centre, worked out as the game does.</summary>
    public Vector2 IconCentre => _state.IconCentre;

    public int TriangleCount => _state.TriangleCount;

    /// <summary>The folds in force, oldest first.</summary>
    public IReadOnlyList<int> History => _state.FoldedLines;

    /// <summary>Current corner positions in the plane, three per triangle.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners ??= [.. _state.Vertices.Select(v => new Vector2(v.X, v.Y))];

    /// <summary>True when triangle t shows its back to the viewer (it has been turned over an odd number of times).</summary>
    public bool ShowsBack(int t) => _state.Normals[3 * t].Z > 0;

    /// <summary>Layer depth of each triangle: more negative is nearer the viewer.</summary>
    public float Depth(int t) => _state.Vertices[3 * t].Z;

    public PaperPlay Clone() => new(_state.Clone());

    public (Vector2 P1, Vector2 P2) LineEnds(int line) => _state.LineEnds(line);

    /// <summary>The lines that show now, in ascending index, as the play loop works them out.</summary>
    public List<int> ShowingLines() => _state.ShowingLines();

    /// <summary>The line a tap at this paper-local point folds now, or −1 when the tap would unfold instead.</summary>
    public int LineForTap(Vector2 point) => _state.LineForTap(point);

    /// <summary>Distance of a point from the whole line; positive on the fold side.</summary>
    public float FoldSideDistance(int line, Vector2 point)
    {
        var (p1, p2) = LineEnds(line);
        var length = Vector2.Distance(p1, p2);
        if (length <= MathUtility.MinAxisLength)
            return 0;
        var cross = ((p2.X - p1.X) * (point.Y - p1.Y) - (p2.Y - p1.Y) * (point.X - p1.X)) / length;
        return -MathUtility.SignOfPointWithLine(p1, p2, IconCentre) * cross;
    }

    /// <summary>The triangles the game would move if this line were folded now.</summary>
    public List<int> TrianglesMovedBy(int line) => _state.TrianglesMovedBy(line);

    /// <summary>Folds the line as the game does; a fold that moves nothing leaves no trace. True when paper moved.</summary>
    public bool Fold(int line)
    {
        _corners = null;
        return _state.Fold(line);
    }

    /// <summary>True when lines show but none can fold any paper.</summary>
    public bool IsDeadEnd() => _state.IsDeadEnd();

    /// <summary>True when the folds made pass the level's success test.</summary>
    public bool IsWin() => _state.IsWin();
}
