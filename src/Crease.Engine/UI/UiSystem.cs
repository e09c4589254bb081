namespace Crease.Engine;

/// <summary>The UI of one engine run: its enabled canvases and the layout stage that keeps their rectangles current.</summary>
internal sealed class UiSystem
{
    private static readonly PerRun<UiSystem> _perRun = new(static runtime => new UiSystem(runtime));

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private bool _sortDirty = true;

    private UiSystem(EngineRuntime runtime) => runtime.AddStage(FramePhase.Layout, Layout);

    public static UiSystem Current => _perRun.Value;

    public static UiSystem? Existing => _perRun.Existing;

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _sortDirty = true;
    }

    public void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortDirty = true;
    }

    /// <summary>The enabled root canvases, lowest first; re-sorted each call since order and hierarchy may change.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        if (_sortDirty || _sorted.Count != _canvases.Count)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sortDirty = false;
        }
        // Insertion sort: a handful of canvases, already in order nearly always, and no allocation.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], item) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        return _sorted;
    }

    /// <summary>Brings every root canvas's rectangles up to date.</summary>
    public void Layout()
    {
        var sorted = SortedCanvases();
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsRootCanvas)
                continue;
            var changed = canvas.FitToScreen();
            if (changed)
                UiLayout.Notify(canvas.RectTransform);
            UiLayout.LayoutChildren(canvas.RectTransform, changed);
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder.CompareTo(b.SortingOrder);
        return HierarchyOrder.Compare(a.Transform, b.Transform);
    }
}
