namespace GameComponents.LevelMaking;

/// <summary>The parts of the paper's hidden test that can come out either way over one triangle (see <see cref="PaperPrint.HiddenTestsOf"/>).</summary>
/// <param name="AllHidden">Every point of the triangle ends hidden: it prints nothing, and no part needs testing.</param>
/// <param name="OwnFold">The test of the triangle's own last fold (what lay under it before) is kept.</param>
/// <param name="From">The first later step whose flap is tested.</param>
/// <param name="To">One past the last later step whose flap is tested; equal to <paramref name="From"/> when none is.</param>
public readonly record struct HiddenTests(bool AllHidden, bool OwnFold, int From, int To);
