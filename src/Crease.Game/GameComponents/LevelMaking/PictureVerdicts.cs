using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// The verdicts on a level's finished papers (how each one's picture compares with the sample order's), kept so that
/// several proofs over variants of one level (other conditions, the same sheet, print and icon) judge each paper once.
/// </summary>
/// <remarks>
/// A picture depends on the paper as it lies, the print (which the sample order decides) and the icon, not on the
/// conditions; <see cref="Fits"/> says whether a level still has the same of those. Not for use from two threads.
/// </remarks>
public sealed class PictureVerdicts
{
    private readonly int[] _sampleOrder;
    private readonly int[] _printOrder;
    private readonly IconPicture? _icon;
    private readonly int _triangles;

    /// <summary>No verdicts yet, for the level as it is (its sheet, sample order, print) and its icon.</summary>
    public PictureVerdicts(LevelFile level, IconPicture? icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        _sampleOrder = [.. level.SampleSuccessFoldSteps];
        _printOrder = [.. level.ToFoldLineData().GetSampleSuccessFoldSteps()];
        _icon = icon;
        _triangles = level.Triangles.Length;
    }

    internal Dictionary<ulong, PictureDifference> Known { get; } = [];

    internal PaperPicture? Sample { get; set; }

    internal ulong SampleKey { get; set; }

    /// <summary>True when a level's pictures are judged as this level's: the same sheet, sample order, print and icon.</summary>
    public bool Fits(LevelFile level, IconPicture? icon)
    {
        ArgumentNullException.ThrowIfNull(level);
        return ReferenceEquals(icon, _icon) && level.Triangles.Length == _triangles
            && level.SampleSuccessFoldSteps.AsSpan().SequenceEqual(_sampleOrder)
            && level.ToFoldLineData().GetSampleSuccessFoldSteps().SequenceEqual(_printOrder);
    }
}
