namespace GameComponents.LevelView;

/// <summary>The level templates in play order; past the last one the second half of the list repeats.</summary>
public class LevelStore : SharedAsset, ILevelStore
{
    public List<LevelView> levels = [];
    public bool forceLastLevel;

    /// <summary>The template for <paramref name="levelIndex"/>; a negative index is taken as 0; null (with an error line) for an empty store.</summary>
    public virtual ILevelView? GetLevel(int levelIndex)
    {
        var n = levels.Count;
        if (n == 0)
        {
            Log.Error($"Level store '{Name}' holds no levels.");
            return null;
        }
        if (levelIndex < 0)
            levelIndex = 0;
        if (levelIndex < n)
            return levels[levelIndex];
        var half = n / 2;
        return levels[half + (levelIndex - n) % (n - half)];
    }

    /// <summary>A new list of every template, in order.</summary>
    public virtual List<ILevelView> GetAllLevels() => levels.ConvertAll(static l => (ILevelView)l);
}
