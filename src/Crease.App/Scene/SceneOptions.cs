namespace Crease.App.Scene;

/// <summary>What the command line asks of the scene.</summary>
internal sealed record SceneOptions
{
    /// <summary>Where the game's content lives.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Set the saved level index to this before the first level is made.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Solve levels through the pointer, one after another.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: quit after this many wins.</summary>
    public int? AutoplayLevels { get; init; }

    /// <summary>With autoplay: at most this many taps at random screen points after each fold.</summary>
    public int AutoplayRandomTaps { get; init; }

    /// <summary>With autoplay: share of folds after which the app is left and resumed.</summary>
    public float AutoplayLeaveRate { get; init; }

    /// <summary>Where "Save picture" puts its pictures; the user's pictures folder when null.</summary>
    public string? PicturesDirectory { get; init; }

    /// <summary>A screen to open once the game has started (<see cref="StartScreen.Names"/>), to look at it.</summary>
    public string? Open { get; init; }

    /// <summary>Fold the level's solution but its last fold and unfold it, again and again, through the pointer.</summary>
    public bool FoldLoop { get; init; }

    /// <summary>Open this many popups over one another once the game has started; 0 for none.</summary>
    public int Popups { get; init; }

    /// <summary>Write a PNG of the frame in which each level is won to this folder; null for none.</summary>
    public string? WinCaptures { get; init; }

    /// <summary>A level code to prove and play once the game has started; null for none.</summary>
    public string? PlayCode { get; init; }

    /// <summary>Where the level files are read from; the content folder's "levels" when null.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>The level files, already being read since the game started; the paper area reads <see cref="LevelsDirectory"/> itself when null (or when this reads another folder).</summary>
    public LevelFileReading? LevelFiles { get; init; }

    /// <summary>The id of a theme to select at the start, owned or not, to look at it; null keeps the saved one.</summary>
    public string? Theme { get; init; }

    /// <summary>Runs the desktop's programs for reminders (notify-send, xdg-open); the machine's own when null. A recording runner also stands for the user's service manager.</summary>
    public Crease.Services.Notifications.ICommandRunner? DesktopCommands { get; init; }

    /// <summary>The environment those programs see (the session bus); the process's when null.</summary>
    public Func<string, string?>? DesktopEnvironment { get; init; }

    /// <summary>The device's vibrator; a <see cref="Crease.Services.Vibration.DesktopVibrator"/> when null.</summary>
    public Crease.Services.Vibration.IVibrator? Vibrator { get; init; }

    /// <summary>A path inside the content folder.</summary>
    public string Content(params string[] parts) => Path.Combine([ContentDirectory, .. parts]);
}
