using GameComponents.LevelMaking;

namespace GameComponents.LevelEditor;

/// <summary>
/// Proves a made level with the level maker's own judgement: built as the daily puzzle is built (few rounds of
/// cutting, few pieces), checked by <see cref="LevelChecker"/>, with the rule that a wrong complete order shows a
/// wrong picture and <see cref="DesignRules"/>. Runs off the main thread; touches nothing of the scene.
/// </summary>
public static class MadeLevelCheck
{
    /// <summary>
    /// Finds the success rules of a designer's level as the daily puzzle finds its own (the sample order folds the
    /// lines in index order), then proves it; the description returned carries those rules.
    /// </summary>
    public static LevelVerdict Derive(LevelDescription description, IconPicture? icon)
    {
        ArgumentNullException.ThrowIfNull(description);
        var candidate = Copy(description);
        candidate.Success = [];
        candidate.Show = [];
        if (candidate.Lines.Length < 2)
            return new LevelVerdict(candidate, null, null, LevelFaultKind.TooFewLines, null, null);
        if (icon is not null)
        {
            var (level, proof, _) = DailyPuzzleMaker.Prove(candidate, icon, thinking: false);
            if (level is not null)
                return new LevelVerdict(candidate, level, proof, LevelFaultKind.None, null, null);
        }
        // The daily maker keeps the rules it found even when a later check refused them; without any, every order wins.
        return Prove(candidate, icon);
    }

    /// <summary>Proves a level with the conditions it holds (a shared code's), naming the first thing that stops it.</summary>
    public static LevelVerdict Prove(LevelDescription description, IconPicture? icon)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (description.Lines.Length < 2)
            return new LevelVerdict(description, null, null, LevelFaultKind.TooFewLines, null, null);
        var (level, errors) = LevelBuilder.Build(description, maxCutPasses: DailyPuzzleMaker.MaxCutPasses);
        if (level is null)
            return new LevelVerdict(description, null, null, LevelFaultKind.DoesNotBuild, errors.FirstOrDefault(), null);
        if (level.Triangles.Length / 3 > DailyPuzzleMaker.MaxTriangles)
            return new LevelVerdict(description, null, null, LevelFaultKind.TooManyPieces,
                $"the folds cut the paper into {level.Triangles.Length / 3} triangles, more than {DailyPuzzleMaker.MaxTriangles}", null);
        var (faults, proof) = LevelChecker.Inspect(level, icon);
        LevelVerdict Refused(LevelFaultKind kind, IReadOnlyList<int>? order) => new(description, null, proof, kind, faults.FirstOrDefault(), order);
        if (proof is null)
            return Refused(LevelFaultKind.DoesNotBuild, null);
        if (proof.BoundHit)
            return Refused(LevelFaultKind.ProofIncomplete, null);
        if (proof.Tear is { Count: > 0 } tear)
            return Refused(LevelFaultKind.Tears, tear);
        if (proof.Trapped is { } trapped)
            return Refused(LevelFaultKind.Trapped, trapped);
        // The rules of a good level before the order's verdicts: a picture too small to read, or one the flat sheet
        // already shows, is the first thing to mend, and the daily maker finds no success rules for such a level, so
        // every order would seem to be at fault.
        if (icon is not null && DesignRules.Check(level, icon, proof) is [var design, ..])
            return new LevelVerdict(description, null, proof, LevelFaultKind.Design, design, null);
        if (proof.AcceptedWithWrongPicture is { } accepted)
            return Refused(LevelFaultKind.AcceptedShowsOtherPicture, accepted);
        if (proof.RejectedWithRightPicture is { } rejected)
            return Refused(LevelFaultKind.RejectedShowsRightPicture, rejected);
        if (faults.Count > 0)
            return Refused(LevelFaultKind.Design, null);
        if (LevelChecker.OrderNeverMatters(proof) is { } lesson)
            return new LevelVerdict(description, null, proof, LevelFaultKind.OrderNeverMatters, lesson, null);
        return new LevelVerdict(description, level, proof, LevelFaultKind.None, null, null);
    }

    private static LevelDescription Copy(LevelDescription d) => new()
    {
        Name = d.Name,
        Icon = d.Icon,
        Paper = [.. d.Paper.Select(p => (double[])[.. p])],
        IconArea = [.. d.IconArea],
        Lines = [.. d.Lines.Select(l => (double[])[.. l])],
        Show = [.. d.Show.Select(r => new OrderRule { Line = r.Line, After = [.. r.After] })],
        Success = [.. d.Success.Select(r => new OrderRule { Line = r.Line, After = [.. r.After] })],
    };
}
