using BenchmarkDotNet.Attributes;
using GameComponents.Hint;
using GameComponents.PaperView;

namespace Crease.Benchmarks;

/// <summary>The hint search on a level of 32 fold lines, the most the paper shader takes.</summary>
/// <remarks>
/// "Chain": line i must follow line i − 1, from flat paper; the search walks straight down the sample order.
/// "FreeUnwinnable": 31 lines with no condition and one that requires itself, one fold in: no order wins, so
/// the search visits fold sets until its visit limit; the worst case a faulty level can cost.
/// </remarks>
[MemoryDiagnoser]
public class HintBenchmark
{
    private const int Lines = 32;

    private ListFoldLineData _data = null!;
    private List<int> _sample = null!;
    private List<int> _folded = null!;

    [Params("Chain", "FreeUnwinnable")]
    public string Level { get; set; } = "Chain";

    [GlobalSetup]
    public void Setup()
    {
        _data = new ListFoldLineData();
        for (var i = 0; i < Lines; i++)
            _data.allSplitLines.Add(new SplitLineData(2 * i, (2 * i) + 1));
        if (Level == "Chain")
        {
            for (var i = 1; i < Lines; i++)
                _data.conditionSuccess.Add(new ListFoldLineData.ConditionForLineIndex { lineIndex = i, requireFoldedLineIndex = [i - 1] });
            _folded = [];
        }
        else
        {
            _data.conditionSuccess.Add(new ListFoldLineData.ConditionForLineIndex { lineIndex = Lines - 1, requireFoldedLineIndex = [Lines - 1] });
            _folded = [0];
        }
        _sample = [.. Enumerable.Range(0, Lines)];
    }

    [Benchmark]
    public HintChoice Choose() => HintSolver.Choose(_data, _folded, _sample);
}
