using System.Collections;
using System.Numerics;

namespace GameComponents.PaperView;

public partial class PaperView
{
    private UndoRequest _undoRequest;
    private int _foldRequest = -1;

    private enum UndoRequest
    {
        None,
        Newest,
        All,
    }

    /// <summary>The paper-local point under the centre of the printed icon; a tap there never folds, so it unfolds.</summary>
    public Vector3 IconCenter => GetVertexPositionCenterOfIcon();

    /// <summary>The end points of a fold line where it lies in the unfolded paper, in paper-local space; false for an unknown line.</summary>
    public bool TryGetLinePoints(int lineIndex, out Vector3 point1, out Vector3 point2)
    {
        point1 = point2 = default;
        var data = ListFoldLineData;
        if (data is null || lineIndex < 0 || lineIndex >= data.allSplitLines.Count)
            return false;
        var line = data.allSplitLines[lineIndex];
        if ((uint)line.indexPoint1 >= (uint)_originalVertices.Count || (uint)line.indexPoint2 >= (uint)_originalVertices.Count)
            return false;
        point1 = _originalVertices[line.indexPoint1];
        point2 = _originalVertices[line.indexPoint2];
        return true;
    }

    /// <summary>Puts the showing lines, in showing order, into <paramref name="lines"/> (emptied first), without making a new list.</summary>
    public void GetShowingLines(List<int> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        lines.AddRange(_showingLinesIndex);
    }

    /// <summary>Asks the play loop to fold <paramref name="lineIndex"/>, as a tap beyond that line does, when it next waits for a tap (the keyboard's and the gamepad's fold).</summary>
    /// <returns>False when the line is not showing or the level is over.</returns>
    public bool RequestFold(int lineIndex)
    {
        if (!IsPlaying || !_showingLinesIndex.Contains(lineIndex))
            return false;
        _foldRequest = lineIndex;
        return true;
    }

    /// <summary>The fold asked for through <see cref="RequestFold"/>, taken: its line and fold sign (the icon centre's side), or -1 when none is asked or the line cannot fold.</summary>
    private (int Line, float Sign) TakeFoldRequest(Vector3 center)
    {
        var line = _foldRequest;
        _foldRequest = -1;
        if (line < 0 || !_showingLinesIndex.Contains(line) || !TryGetLinePoints(line, out var a, out var b))
            return (-1, 0);
        var sign = MathUtility.SignOfPointWithLine(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(center.X, center.Y));
        return sign == 0 ? (-1, 0) : (line, sign);
    }

    /// <summary>Asks the play loop to unfold the newest fold, as a tap beside every line does, when it next waits for a tap.</summary>
    /// <returns>False when there is nothing to unfold or the level is over.</returns>
    public bool RequestUndo() => Request(UndoRequest.Newest);

    /// <summary>Asks the play loop to unfold every fold, newest first, when it next waits for a tap.</summary>
    /// <returns>False when there is nothing to unfold or the level is over.</returns>
    public bool RequestUndoAll() => Request(UndoRequest.All);

    private bool Request(UndoRequest request)
    {
        if (!IsPlaying || _foldHistory.Count == 0)
            return false;
        if (request > _undoRequest)
            _undoRequest = request;
        return true;
    }

    /// <summary>Runs the undo asked for since the loop last waited, if any.</summary>
    private IEnumerator IeRequestedUndo()
    {
        var request = _undoRequest;
        _undoRequest = UndoRequest.None;
        if (request == UndoRequest.Newest)
            yield return IeUndo();
        else if (request == UndoRequest.All)
            yield return IeUndoAll();
    }

    /// <summary>Unfolds every fold in force, newest first, each with its own animation.</summary>
    private IEnumerator IeUndoAll()
    {
        while (_foldHistory.Count > 0)
            yield return IeUndo();
    }
}
