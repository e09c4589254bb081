namespace GameComponents.PaperView;

public partial class PaperView
{
    private readonly List<int> _foldedLineScratch = [];
    private readonly List<int> _showingScratch = [];

    /// <summary>Shows exactly the lines that may be folded now: not folded yet, and whose show condition the folds in force meet.</summary>
    private void UpdateShowLine(ListFoldLineData data)
    {
        HideAllLines();
        _foldedLineScratch.Clear();
        foreach (var node in _foldHistory)
            _foldedLineScratch.Add(node.WorkingFoldLineIndex);
        PaperFoldRules.CollectShowingLines(data, _foldedLineScratch, _showingScratch);
        foreach (var line in _showingScratch)
            ShowLine(line);
    }

    private void ShowLine(int lineIndex)
    {
        _showingLinesIndex.Add(lineIndex);
        UpdateShowingLineView();
    }

    private void HideLine(int lineIndex)
    {
        _showingLinesIndex.Remove(lineIndex);
        UpdateShowingLineView();
    }

    private void HideAllLines()
    {
        _showingLinesIndex.Clear();
        UpdateShowingLineView();
    }

    /// <summary>Redraws every showing line as a strip between its end points in the unfolded paper, nearer the viewer than any flap.</summary>
    private void UpdateShowingLineView()
    {
        var generator = splitLineViewGenerator;
        if (!Exists(generator))
            return;
        generator.HideAll();
        if (_showingLinesIndex.Count == 0 || ListFoldLineData is null)
            return;
        var lines = ListFoldLineData.AllSplitLines;
        // Above every flap, so that a line whose turn it is shows even where folded paper lies over it.
        var stripDepth = PaperFoldRules.AxisHeight(_vertices, stepHeight);
        if (stripDepth + stepHeight >= 0)
            stripDepth = 0;
        foreach (var lineIndex in _showingLinesIndex)
        {
            var view = generator.Get();
            if (view is null)
                continue;
            var line = lines[lineIndex];
            view.Show(_originalVertices[line.indexPoint1] with { Z = stripDepth }, _originalVertices[line.indexPoint2] with { Z = stripDepth });
        }
    }
}
