namespace Packs.DataManager;

/// <summary>The names of the texts that tell the player about trouble with the saved progress.</summary>
/// <remarks>The data layer hands out these names, never words: the scene shows each in the selected language.</remarks>
public static class DataNotices
{
    /// <summary>The save file was missing; progress came from its last good copy.</summary>
    public const string RestoredFromMissing = "notice-restored-missing";

    /// <summary>The save file was damaged; progress came from its last good copy.</summary>
    public const string RestoredFromDamaged = "notice-restored-damaged";

    /// <summary>The save file was damaged and no copy of it could be read.</summary>
    public const string StartedAnew = "notice-started-anew";

    /// <summary>The save file cannot be used this run; play goes on without saving.</summary>
    public const string MemoryOnly = "notice-memory-only";

    /// <summary>Saving failed; the progress is kept in memory and saved once writing works again.</summary>
    public const string SaveFailed = "notice-save-failed";
}
