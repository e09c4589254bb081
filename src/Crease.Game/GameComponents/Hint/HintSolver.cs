using GameComponents.PaperView;

namespace GameComponents.Hint;

/// <summary>Finds the next fold of a winning order that continues the folds in force, by the fold data's own rules.</summary>
/// <remarks>
/// The search plays the play loop's rules forward: the lines that show are those not folded whose show
/// condition the folds meet; the level ends when none shows, and is won when the whole order passes the
/// success test. The test is sequential, so a fold whose success condition fails dooms every order through
/// it and is never tried. What follows depends only on the set of folded lines, so each dead set is searched
/// once. Lines are tried in the order of the data's sample solution, so a player who follows the hints folds
/// the order the printed picture was made for whenever the folds in force allow it.
/// </remarks>
public static class HintSolver
{
    /// <summary>Levels with more lines than this are not searched.</summary>
    public const int MaxLines = 64;

    /// <summary>How many fold sets the search may visit before it gives up with no hint.</summary>
    public const int MaxVisits = 20_000;

    /// <summary>The hint for a level whose folds in force are <paramref name="folded"/>, oldest first.</summary>
    /// <param name="data">The level's fold data.</param>
    /// <param name="folded">The folds in force, oldest first.</param>
    /// <param name="preference">Lines in the order to try them, usually the data's sample solution; lines missing from it are tried after, in ascending index.</param>
    public static HintChoice Choose(ListFoldLineData data, IReadOnlyList<int> folded, IReadOnlyList<int> preference)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(folded);
        ArgumentNullException.ThrowIfNull(preference);
        var count = data.allSplitLines.Count;
        if (count == 0 || count > MaxLines)
            return HintChoice.None;
        var order = new List<int>(folded.Count + count);
        var mask = 0UL;
        foreach (var line in folded)
        {
            if (line < 0 || line >= count)
                return HintChoice.Unfold;
            order.Add(line);
            mask |= 1UL << line;
        }
        // The success test is sequential: once a fold broke its condition, no later fold can mend the order.
        if (!data.CheckCompletedFoldStep(order))
            return HintChoice.Unfold;

        var search = new Search(data, count, Ranked(preference, count));
        return search.FirstStep(mask, order);
    }

    private static int[] Ranked(IReadOnlyList<int> preference, int count)
    {
        var ranked = new List<int>(count);
        foreach (var line in preference)
        {
            if (line >= 0 && line < count && !ranked.Contains(line))
                ranked.Add(line);
        }
        for (var line = 0; line < count; line++)
        {
            if (!ranked.Contains(line))
                ranked.Add(line);
        }
        return [.. ranked];
    }

    private enum Outcome
    {
        Dead,
        Win,
        GaveUp,
    }

    private sealed class Search(ListFoldLineData data, int count, int[] ranked)
    {
        private readonly HashSet<ulong> _dead = [];
        private readonly ListFoldLineData.ConditionForLineIndex?[] _show = Conditions(count, data.GetConditionToShowLine);
        private readonly ListFoldLineData.ConditionForLineIndex?[] _success = Conditions(count, data.GetConditionToCompletedLine);
        private int _visits;

        /// <summary>The first fold of a winning continuation of <paramref name="order"/>.</summary>
        public HintChoice FirstStep(ulong mask, List<int> order)
        {
            var showing = Showing(mask, order);
            if (showing.Count == 0)
                return HintChoice.None; // the level is over: won, or about to be unfolded by the play loop
            foreach (var line in Foldable(showing, order))
            {
                order.Add(line);
                var outcome = Continue(mask | (1UL << line), order);
                order.RemoveAt(order.Count - 1);
                if (outcome == Outcome.Win)
                    return HintChoice.Fold(line);
                if (outcome == Outcome.GaveUp)
                    return HintChoice.None;
            }
            // Flat paper that no order wins: the level itself is faulty, and there is nothing to unfold.
            return order.Count > 0 ? HintChoice.Unfold : HintChoice.None;
        }

        private Outcome Continue(ulong mask, List<int> order)
        {
            if (_dead.Contains(mask))
                return Outcome.Dead;
            if (++_visits > MaxVisits)
                return Outcome.GaveUp;
            var showing = Showing(mask, order);
            if (showing.Count == 0)
                return Outcome.Win; // every fold on the way met its success condition
            foreach (var line in Foldable(showing, order))
            {
                order.Add(line);
                var outcome = Continue(mask | (1UL << line), order);
                order.RemoveAt(order.Count - 1);
                if (outcome != Outcome.Dead)
                    return outcome;
            }
            _dead.Add(mask);
            return Outcome.Dead;
        }

        /// <summary>The showing lines whose fold now keeps the order winnable: their success condition is met.</summary>
        private List<int> Foldable(List<int> showing, List<int> order)
            => showing.FindAll(line => _success[line] is not { } condition || condition.CheckPassedCondition(order));

        /// <summary>The lines that show after the folds of <paramref name="mask"/>, in the order to try them.</summary>
        private List<int> Showing(ulong mask, List<int> order)
        {
            var showing = new List<int>();
            foreach (var line in ranked)
            {
                if ((mask & (1UL << line)) != 0)
                    continue;
                if (_show[line] is { } condition && !condition.CheckPassedCondition(order))
                    continue;
                showing.Add(line);
            }
            return showing;
        }

        private static ListFoldLineData.ConditionForLineIndex?[] Conditions(int count, Func<int, ListFoldLineData.ConditionForLineIndex?> lookup)
        {
            var conditions = new ListFoldLineData.ConditionForLineIndex?[count];
            for (var line = 0; line < count; line++)
                conditions[line] = lookup(line);
            return conditions;
        }
    }
}
