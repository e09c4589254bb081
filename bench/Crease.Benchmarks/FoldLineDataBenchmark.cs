using BenchmarkDotNet.Attributes;
using GameComponents.PaperView;

namespace Crease.Benchmarks;

/// <summary>The success test and the sample success order for a level of 200 fold lines.</summary>
/// <remarks>
/// "Ascending": line i must follow line i − 1, so one pass orders every line. "Descending": line i must
/// follow line i + 1, the worst case, one line per pass.
/// </remarks>
[MemoryDiagnoser]
public class FoldLineDataBenchmark
{
    private const int Lines = 200;

    private ListFoldLineData _data = null!;
    private List<int> _order = null!;

    [Params("Ascending", "Descending")]
    public string Chain { get; set; } = "Ascending";

    [GlobalSetup]
    public void Setup()
    {
        _data = new ListFoldLineData();
        for (var i = 0; i < Lines; i++)
        {
            _data.allSplitLines.Add(new SplitLineData(i, i + 1));
            var required = Chain == "Ascending" ? i - 1 : i + 1;
            if (required is >= 0 and < Lines)
                _data.conditionSuccess.Add(new ListFoldLineData.ConditionForLineIndex { lineIndex = i, requireFoldedLineIndex = [required] });
        }
        _order = _data.GetSampleSuccessFoldSteps();
    }

    [Benchmark]
    public bool SuccessTest() => _data.CheckCompletedFoldStep(_order);

    [Benchmark]
    public int SampleOrder() => _data.GetSampleSuccessFoldSteps().Count;
}
