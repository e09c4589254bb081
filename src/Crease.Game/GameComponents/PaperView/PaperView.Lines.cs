namespace GameComponents.PaperView;

public partial class PaperView
{
    private readonly List<int> _foldedLineScratch = [];

    /// <summary>Shows exactly the lines that may be folded now: not folded yet, and whose show condition the folds in force meet.</summary>
    private void UpdateShowLine(ListFoldLineData data)
    {
        HideAllLines();
        _foldedLineScratch.Clear();
        foreach (var node in _foldHistory)
            _foldedLineScratch.Add(node.WorkingFoldLineIndex);
        var count = data.allSplitLines.Count;
        for (var line = 0; line < count; line++)
        {
            if (_foldedLineScratch.Contains(line))
                continue;
            var condition = data.GetConditionToShowLine(line);
            if (condition is null || condition.CheckPassedCondition(_foldedLineScratch))
                ShowLine(line);
        }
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

    /// <summary>Redraws every showing line as a strip between its end points in the unfolded paper.</summary>
    private void UpdateShowingLineView()
    {
        var generator = splitLineViewGenerator;
        if (!Exists(generator))
            return;
        generator.HideAll();
        if (_showingLinesIndex.Count == 0 || ListFoldLineData is null)
            return;
        var lines = ListFoldLineData.AllSplitLines;
        foreach (var lineIndex in _showingLinesIndex)
        {
            var view = generator.Get();
            if (view is null)
                continue;
            var line = lines[lineIndex];
            view.Show(_originalVertices[line.indexPoint1], _originalVertices[line.indexPoint2]);
        }
    }
}
