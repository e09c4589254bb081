using System.Globalization;
using GameComponents.LevelMaking;
using GameComponents.LevelView;
using Packs.DataManager;

namespace GameComponents.Daily;

/// <summary>
/// Today's puzzle: made on a worker thread when the player asks for it (<see cref="DailyPuzzleMaker"/>), played
/// with a win path of its own as a replay is, so the saved level index never moves, and its win kept in the
/// streak's own saved values; then the saved level comes back.
/// </summary>
/// <remarks>
/// The day is the local date of the engine's clock when the puzzle is asked for; a win counts for the day of
/// the puzzle won, so a puzzle begun before midnight and won after it is still that day's.
/// </remarks>
public class DailyPuzzlePlay : Component
{
    public LevelGenerator? levelGenerator;
    public SavedDataIntObject? levelIndex;
    public SavedDataIntObject? dailyStreak;
    public SavedDataIntObject? dailyBestStreak;
    public SavedDataStringObject? dailyLastWon;

    /// <summary>The icons the puzzle may use, read when first needed.</summary>
    public Func<IReadOnlyList<DailyIcon>>? icons;

    /// <summary>Makes the level template of a puzzle (the scene's own look and win moment); the play owns what it returns.</summary>
    public Func<LevelFile, ILevelView?>? makeTemplate;

    /// <summary>Raised when today's puzzle is on screen.</summary>
    public EditorEvent onDailyStarted = new();

    /// <summary>Raised with the streak shown, at start and whenever it changes.</summary>
    public EditorEvent<int> onStreakShown = new();

    /// <summary>Raised with the new streak when a win made it grow.</summary>
    public EditorEvent<int> onStreakGrew = new();

    /// <summary>Raised when the player asked for today's puzzle and it has to be made first (it takes a moment).</summary>
    public EditorEvent onMaking = new();

    /// <summary>Raised when no puzzle could be made today.</summary>
    public EditorEvent onNoPuzzle = new();

    /// <summary>Raised when the game is back on the saved level after the daily puzzle.</summary>
    public EditorEvent onDailyEnded = new();

    /// <summary>Raised with true when today's puzzle is done (won today), false when it is still to do: at the start, after a win, and when the day turns while the game runs.</summary>
    public EditorEvent<bool> onDoneTodayShown = new();

    /// <summary>Raised when the player asks for today's puzzle after winning it today: there is no second one today.</summary>
    public EditorEvent onAlreadyDone = new();

    private bool? _doneShown;

    private DailyPuzzle? _puzzle;
    private ILevelView? _template;
    private ILevelView? _playing;
    private Task? _making;

    /// <summary>True while the generator holds today's puzzle.</summary>
    public bool IsPlaying => _playing is not null && Exists(levelGenerator) && ReferenceEquals(levelGenerator.CurrentLevel, _playing);

    /// <summary>True while a puzzle is being made.</summary>
    public bool IsMaking => _making is not null;

    /// <summary>The puzzle made last, if any.</summary>
    public DailyPuzzle? Puzzle => _puzzle;

    /// <summary>Seconds of the run's real time (its frame clock) from asking for the last puzzle to having it.</summary>
    public double LastMakeSeconds { get; private set; }

    /// <summary>The saved streak values.</summary>
    public DailyStreakState State => new(
        Exists(dailyStreak) ? dailyStreak.Value : 0,
        Exists(dailyBestStreak) ? dailyBestStreak.Value : 0,
        Exists(dailyLastWon) ? dailyLastWon.Value ?? "" : "");

    /// <summary>The streak as it stands today.</summary>
    public int ShownStreak => DailyStreak.Shown(State, Today);

    /// <summary>True when today's puzzle was won today.</summary>
    public bool DoneToday => DailyStreak.ParseDate(State.LastWon) == Today;

    private static DateOnly Today => DateOnly.FromDateTime(Time.Now);

    protected override void Start()
    {
        onStreakShown.Invoke(ShownStreak);
        ShowDone();
    }

    protected override void Update() => ShowDone();

    /// <summary>Opens today's puzzle: at once when it is made, else once the worker has made it; once it is won today, says so instead.</summary>
    public void Open()
    {
        if (IsPlaying || _making is not null)
            return;
        if (DoneToday)
        {
            onAlreadyDone.Invoke();
            return;
        }
        var today = Today;
        if (_puzzle is { } made && made.Date == today)
        {
            Play(made);
            return;
        }
        onMaking.Invoke();
        var iconList = icons?.Invoke() ?? [];
        var executor = MainThreadExecutor.Current;
        var started = Time.RealTime;
        _making = Task.Run(() =>
        {
            var puzzle = DailyPuzzleMaker.Make(today, iconList);
            executor.Enqueue(() => OnMade(puzzle, started));
        });
    }

    /// <summary>Leaves the daily puzzle for the saved level, created afresh.</summary>
    public void ReturnToSavedLevel()
    {
        var was = _playing is not null;
        _playing = null;
        if (Exists(levelGenerator) && Exists(levelIndex))
            levelGenerator.GenerateLevel(levelIndex.Value);
        if (was)
            onDailyEnded.Invoke();
    }

    private void OnMade(DailyPuzzle puzzle, double started)
    {
        _making = null;
        LastMakeSeconds = Time.RealTime - started;
        if (IsDestroyed)
            return;
        if (puzzle.Level is null)
        {
            onNoPuzzle.Invoke();
            return;
        }
        _puzzle = puzzle;
        if (_template is not null)
            Destroy(_template.SceneObject);
        _template = makeTemplate?.Invoke(puzzle.Level);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Daily puzzle {puzzle.Date:yyyy-MM-dd}: seed {puzzle.Seed} after {puzzle.Retries.Count} retries, {puzzle.Level.AllSplitLines.Count} lines, made in {LastMakeSeconds * 1000:0} ms."));
        Play(puzzle);
    }

    private void Play(DailyPuzzle puzzle)
    {
        if (_template is null || !Exists(levelGenerator))
            return;
        levelGenerator.GenerateLevel(_template, () => OnWon(puzzle.Date));
        _playing = levelGenerator.CurrentLevel;
        onDailyStarted.Invoke();
    }

    private void OnWon(DateOnly day)
    {
        if (!IsPlaying)
            return;
        var after = DailyStreak.Win(State, day);
        if (Exists(dailyStreak))
            dailyStreak.Value = after.Streak;
        if (Exists(dailyBestStreak))
            dailyBestStreak.Value = after.Best;
        if (Exists(dailyLastWon))
            dailyLastWon.Value = after.LastWon;
        onStreakShown.Invoke(ShownStreak);
        if (after.Grew)
            onStreakGrew.Invoke(after.Streak);
        ShowDone();
        ReturnToSavedLevel();
    }

    /// <summary>Tells the scene whether today's puzzle is done, when that changed (a win, or midnight passing).</summary>
    private void ShowDone()
    {
        var done = DoneToday;
        if (_doneShown == done)
            return;
        _doneShown = done;
        onDoneTodayShown.Invoke(done);
    }
}
