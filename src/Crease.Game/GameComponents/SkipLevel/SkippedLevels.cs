using System.Globalization;
using Packs.DataManager;

namespace GameComponents.SkipLevel;

/// <summary>The levels the player skipped and has not won since, kept as a saved text of level indexes separated by commas.</summary>
/// <remarks>A skipped level counts as passed for the saved level index, never as won: the level list shows it as skipped.</remarks>
public sealed class SkippedLevels : SharedAsset
{
    /// <summary>Where the indexes are saved.</summary>
    public SavedDataStringObject? saved;

    /// <summary>True when level <paramref name="levelIndex"/> was skipped and not won since.</summary>
    public bool Contains(int levelIndex) => Read().Contains(levelIndex);

    /// <summary>Marks level <paramref name="levelIndex"/> as skipped; the skip's event binds to it.</summary>
    public void Add(int levelIndex)
    {
        var set = Read();
        if (set.Add(levelIndex))
            Write(set);
    }

    /// <summary>Level <paramref name="levelIndex"/> was won after all (a replay): it is no longer skipped.</summary>
    public void Remove(int levelIndex)
    {
        var set = Read();
        if (set.Remove(levelIndex))
            Write(set);
    }

    private SortedSet<int> Read()
    {
        var set = new SortedSet<int>();
        if (!Exists(saved) || string.IsNullOrEmpty(saved.Value))
            return set;
        foreach (var part in saved.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                set.Add(index);
        }
        return set;
    }

    private void Write(SortedSet<int> set)
    {
        if (Exists(saved))
            saved.Value = string.Join(',', set.Select(i => i.ToString(CultureInfo.InvariantCulture)));
    }
}
