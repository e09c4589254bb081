using System.Globalization;
using GameComponents.LevelView;

namespace GameComponents.LevelMaking;

/// <summary>
/// Makes the puzzle of a day: from the date a seed, from the seed a level description (a sheet, three to six
/// fold lines whose flaps land on the picture, an icon), built and proven by the same check as a shipped level
/// (<see cref="LevelChecker"/>, the rule that a wrong complete order shows a wrong picture, and
/// <see cref="DesignRules"/>). A candidate that
/// fails tries the next seed, up to <see cref="MaxAttempts"/>; past that the day has no puzzle.
/// </summary>
/// <remarks>
/// Every choice comes from <see cref="DailyRandom"/> and every coordinate is a multiple of a quarter, so the same
/// date and icons give the same level on every machine. The success rules are not drawn but found from the
/// pictures the orders show (see <see cref="FindRules"/>).
/// </remarks>
public static class DailyPuzzleMaker
{
    /// <summary>Candidates tried for one day before it goes without a puzzle.</summary>
    public const int MaxAttempts = 96;

    /// <summary>Candidates drawn on one sheet size before the day tries the next size.</summary>
    public const int AttemptsPerSize = 8;

    /// <summary>Most rounds of cutting the faces for the orders that tear them: a sheet that needs more is too slow to make on the spot.</summary>
    public const int MaxCutPasses = 4;

    /// <summary>Most triangles a candidate's paper may be cut into: the proof's work grows with them, and a puzzle is made on the spot.</summary>
    public const int MaxTriangles = 36;

    /// <summary>Least share of the picture that the flaps cover before the folds, so the flat sheet never shows most of it.</summary>
    public const double MinFlapCover = 0.5;

    /// <summary>The seed of a day's candidate: the date as yyyyMMdd, then two digits of the attempt.</summary>
    public static ulong Seed(DateOnly date, int attempt) => ((ulong)((date.Year * 10000) + (date.Month * 100) + date.Day) * 100) + (ulong)attempt;

    /// <summary>Makes the day's puzzle from the icons (in the order given; sort them the same way everywhere), logging each retry.</summary>
    public static DailyPuzzle Make(DateOnly date, IReadOnlyList<DailyIcon> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var day = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var retries = new List<DailyRetry>();
        if (icons.Count == 0)
        {
            Log.Error($"Daily puzzle {day}: no icons to make it with, so there is no puzzle today.");
            return new DailyPuzzle(date, null, null, null, retries);
        }
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var seed = Seed(date, attempt);
            var (description, icon) = Describe(date, seed, icons);
            var (level, proof, reason) = Prove(description, icon);
            if (level is not null)
                return new DailyPuzzle(date, description, level, proof, retries) { Seed = seed };
            retries.Add(new DailyRetry(seed, reason!));
            Log.Warning($"Daily puzzle {day}: candidate {seed} refused ({reason}); trying the next seed.");
        }
        Log.Error($"Daily puzzle {day}: all {MaxAttempts} candidates were refused, so there is no puzzle today.");
        return new DailyPuzzle(date, null, null, null, retries);
    }

    /// <summary>The candidate description of one seed and the picture it uses.</summary>
    public static (LevelDescription Description, IconPicture Icon) Describe(DateOnly date, ulong seed, IReadOnlyList<DailyIcon> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var random = new DailyRandom(seed);
        var icon = random.Pick(icons);
        // A size that gives no puzzle in its first attempts gives way to another, well apart in the list of sizes.
        var size = (DailySheet.SizeOfDay(date) + ((int)(seed % 100) / AttemptsPerSize * 101)) % DailySheet.Sizes.Count;
        var description = Candidate(random, icon.FileName, size, "Daily " + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), DailyLineCounts);
        return (description, icon.Picture);
    }

    /// <summary>How many lines a daily candidate draws, each count as likely as it appears here.</summary>
    public static IReadOnlyList<int> DailyLineCounts { get; } = [3, 4, 4, 4, 5, 5, 6];

    /// <summary>
    /// A candidate description: a sheet of the given size (an index into <see cref="DailySheet.Sizes"/>) and a shape
    /// drawn from the random numbers, with one of <paramref name="lineCounts"/> lines whose flaps land on the picture.
    /// The content tool searches new levels with it too.
    /// </summary>
    public static LevelDescription Candidate(DailyRandom random, string icon, int size, string name, IReadOnlyList<int> lineCounts)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(lineCounts);
        var sheet = DailySheet.Draw(random, size);
        var lines = DrawLines(random, sheet, random.Pick(lineCounts));
        return new LevelDescription
        {
            Name = name,
            Icon = icon,
            Paper = [.. sheet.Outline.Select(p => new[] { p.X, p.Y })],
            IconArea = [sheet.IconMin.X, sheet.IconMin.Y, sheet.IconMax.X, sheet.IconMax.Y],
            Lines = [.. lines.Select(l => new[] { l.P1.X, l.P1.Y, l.P2.X, l.P2.Y })],
        };
    }

    /// <summary>
    /// Builds a candidate, finds its success rules and checks it in full; the level, its proof, or the reason it is refused.
    /// </summary>
    /// <param name="description">The candidate; its success rules are set to the ones found.</param>
    /// <param name="icon">Its picture.</param>
    /// <param name="maxTriangles">Most triangles its folds may cut the paper into.</param>
    /// <param name="thinking">Also hold it to the rules of a puzzle to think about (<see cref="DesignRules.ThinkingFaults"/>:
    /// two rules at least, a plainly wrong swap), as a puzzle of the day and a shipped level from the sixth on are; a
    /// level a player makes need not be.</param>
    public static (LevelFile? Level, OrderProof? Proof, string? Reason) Prove(LevelDescription description, IconPicture icon, int maxTriangles = MaxTriangles, bool thinking = true)
    {
        ArgumentNullException.ThrowIfNull(description);
        var (level, errors) = LevelBuilder.Build(description, maxCutPasses: MaxCutPasses);
        if (level is null)
            return (null, null, "the builder refused it: " + errors.FirstOrDefault());
        if (level.Triangles.Length / 3 > maxTriangles)
            return (null, null, $"its folds cut the paper into {level.Triangles.Length / 3} triangles, more than {maxTriangles}");
        // The design rules that need no proof, first, so a candidate they refuse costs no proof.
        if ((IconSizeCheck.Fault(level) ?? EarlyPictureCheck.Fault(level, icon)) is { } early)
            return (null, null, early);
        var verdicts = new PictureVerdicts(level, icon);
        var rules = FindRules(level, icon, verdicts);
        if (rules is null)
            return (null, null, "the order of its folds never changes the picture, or no tap reaches some line");
        if (thinking && rules.Sum(r => r.After.Count) < 2)
            return (null, null, "it has one rule of order; a puzzle needs at least two");
        description.Success = rules;
        level.ConditionSuccess = [.. rules.Select(r => new LevelFileCondition { LineIndex = r.Line, RequireFoldedLineIndex = [.. r.After] })];
        var (faults, proof) = LevelChecker.Inspect(level, icon, verdicts: verdicts);
        if (proof is not null && LevelChecker.OrderNeverMatters(proof) is { } lesson)
            faults.Add(lesson);
        if (faults.Count == 0 && proof is not null)
            faults.AddRange(DesignRules.Check(level, icon, proof));
        if (thinking && faults.Count == 0 && proof is not null)
            faults.AddRange(DesignRules.ThinkingFaults(LevelAnalysis.Of(level, icon, proof)));
        return faults.Count > 0 ? (null, proof, faults[0]) : (level, proof, null);
    }

    /// <summary>
    /// The success rules, found from the proof: line j must come after line i (i before j in the sample order,
    /// which folds the lines in index order) exactly when no order that folds j first shows the sample order's
    /// picture. That is the most any rules of this kind may ask; the full check then proves they ask enough.
    /// </summary>
    /// <remarks>
    /// It starts from every such rule (only the sample order is accepted) and, while the proof finds a rejected
    /// order that shows the right picture, drops every rule that order breaks: none of them can hold. What is left
    /// when no such order remains is exactly the rules that hold, found in a few proofs rather than one a pair.
    /// </remarks>
    private static List<OrderRule>? FindRules(LevelFile level, IconPicture icon, PictureVerdicts verdicts)
    {
        var count = level.AllSplitLines.Count;
        var after = new SortedSet<int>[count];
        for (var j = 0; j < count; j++)
            after[j] = [.. Enumerable.Range(0, j)];
        for (var round = 0; round <= count * count; round++)
        {
            level.ConditionSuccess = [.. Enumerable.Range(0, count).Where(j => after[j].Count > 0)
                .Select(j => new LevelFileCondition { LineIndex = j, RequireFoldedLineIndex = [.. after[j]] })];
            var proof = OrderProof.Run(level, icon, verdicts);
            if (proof.BoundHit || proof.Trapped is not null)
                return null;
            if (proof.RejectedWithRightPicture is not { } right)
            {
                // A rule that others imply (i before k before j) says nothing of its own: leave it out.
                var rules = Enumerable.Range(0, count)
                    .Select(j => new OrderRule { Line = j, After = [.. after[j].Where(i => !after[j].Any(k => after[k].Contains(i)))] })
                    .Where(r => r.After.Count > 0).ToList();
                rules = WithoutIdleRules(level, icon, rules, verdicts);
                level.ConditionSuccess = [];
                return rules.Count > 0 ? rules : null;
            }
            var broken = 0;
            for (var k = 0; k < right.Count; k++)
            {
                for (var m = k + 1; m < right.Count; m++)
                {
                    // right[k] is folded before right[m]: the rule "right[k] after right[m]" does not hold.
                    if (right[m] < right[k] && after[right[k]].Remove(right[m]))
                        broken++;
                }
            }
            if (broken == 0)
                return null;
        }
        return null;
    }

    /// <summary>
    /// The rules less those that change nothing a player can see (no order a player can tap breaks them, say,
    /// because the later line folds no paper before the earlier one): each is dropped when the proof without it
    /// comes to the same outcomes.
    /// </summary>
    private static List<OrderRule> WithoutIdleRules(LevelFile level, IconPicture icon, List<OrderRule> rules, PictureVerdicts verdicts)
    {
        static List<LevelFileCondition> Conditions(IEnumerable<OrderRule> rules)
            => [.. rules.Select(r => new LevelFileCondition { LineIndex = r.Line, RequireFoldedLineIndex = [.. r.After] })];
        level.ConditionSuccess = Conditions(rules);
        var outcomes = OrderProof.Run(level, icon, verdicts).Outcomes;
        for (var i = rules.Count - 1; i >= 0; i--)
        {
            var fewer = rules.Where((_, k) => k != i).ToList();
            level.ConditionSuccess = Conditions(fewer);
            var proof = OrderProof.Run(level, icon, verdicts);
            if (!proof.BoundHit && proof.Outcomes == outcomes)
                rules = fewer;
        }
        return rules;
    }

    /// <summary>The given number of lines (diagonals only among three or four; more, up to six, when their flaps would leave most of the picture showing), each cutting the sheet outside the picture and laying its flap over part of it.</summary>
    private static List<FoldLine> DrawLines(DailyRandom random, DailySheet sheet, int count)
    {
        // Many diagonals crossing cut the sheet into many pieces, each order's proof the slower: five or six
        // lines keep to the rows and columns.
        var candidates = sheet.CandidateLines(diagonals: count <= 4);
        var chosen = new List<FoldLine>();
        // Up to the count drawn, then on (to six) while the flaps leave most of the picture showing on the flat sheet.
        for (var tries = 0; tries < 64 && candidates.Count > 0 && chosen.Count < Math.Max(6, count)
            && (chosen.Count < count || sheet.FlapCover(chosen) < MinFlapCover); tries++)
        {
            var line = random.Pick(candidates);
            candidates.Remove(line);
            if (chosen.Any(c => TooClose(c, line)))
                continue;
            chosen.Add(line);
        }
        return chosen;
    }

    /// <summary>Parallel lines less than one unit apart make slivers and accordions the tap rules often trap.</summary>
    private static bool TooClose(FoldLine a, FoldLine b)
        => Math.Abs(Point2.Cross(a.Direction, b.Direction)) < 1e-9 && Math.Abs(a.SignedDistance(b.P1)) < 0.99;
}
