using System.Globalization;
using GameComponents.LevelMaking;
using GameComponents.LevelView;
using Packs.DataManager;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace GameComponents.LevelEditor;

/// <summary>
/// Plays a level code (opened from the level list or the command line) or a level the editor is trying out: the
/// code is decoded, proven on a worker thread, then played with a win path of its own as a replay is, so the
/// saved level index never moves; then the saved level comes back.
/// </summary>
public class MadeLevelPlay : Component
{
    public LevelGenerator? levelGenerator;
    public SavedDataIntObject? levelIndex;
    public MadeLevels? madeLevels;

    /// <summary>The icons a level may use, read when first needed.</summary>
    public Func<IReadOnlyList<DailyIcon>>? icons;

    /// <summary>Makes the level template of a level file (the scene's own look and win moment); the play owns what it returns.</summary>
    public Func<LevelFile, ILevelView?>? makeTemplate;

    /// <summary>Raised while a code is proven before it plays.</summary>
    public EditorEvent onOpening = new();

    /// <summary>Raised with the kind of fault when a code is refused.</summary>
    public EditorEvent<int> onRefused = new();

    /// <summary>Raised when a made level is on screen.</summary>
    public EditorEvent onStarted = new();

    /// <summary>Raised when the game is back on the saved level after a made level.</summary>
    public EditorEvent onEnded = new();

    private ILevelView? _template;
    private ILevelView? _playing;
    private Task? _opening;
    private string? _code;
    private Action<IReadOnlyList<int>?>? _afterTrial;
    private List<int>? _wonOrder;
    private double _startedAt;
    private GamePaperView? _paper;

    /// <summary>True while the generator holds a made level.</summary>
    public bool IsPlaying => _playing is not null && Exists(levelGenerator) && ReferenceEquals(levelGenerator.CurrentLevel, _playing);

    /// <summary>True while a code is being proven.</summary>
    public bool IsOpening => _opening is not null;

    /// <summary>The code playing, or nothing for a trial.</summary>
    public string? PlayingCode => IsPlaying ? _code : null;

    /// <summary>Why the last code was refused, for the log and the tests.</summary>
    public LevelCodeFault? LastRefusal { get; private set; }

    /// <summary>Decodes, proves and plays a code, keeping it under "Opened" unless it is kept already.</summary>
    public void OpenCode(string? code)
    {
        if (_opening is not null)
            return;
        var text = (code ?? "").Trim();
        var description = LevelCode.Decode(text, "Shared level", out var fault);
        if (description is null)
        {
            Refuse(fault!);
            return;
        }
        onOpening.Invoke();
        var executor = MainThreadExecutor.Current;
        // The icons are read (the first time) and the level proven on a worker thread: neither holds up a frame.
        _opening = Task.Run(() =>
        {
            var icon = (icons?.Invoke() ?? []).FirstOrDefault(i => i.FileName == description.Icon);
            if (icon is null)
            {
                executor.Enqueue(() =>
                {
                    _opening = null;
                    Refuse(new LevelCodeFault(LevelCodeFaultKind.UnknownIcon, $"the code names the picture '{description.Icon}', which this game does not have"));
                });
                return;
            }
            var verdict = MadeLevelCheck.Prove(description, icon.Picture);
            executor.Enqueue(() => OnProven(text, verdict));
        });
    }

    /// <summary>Plays a level the editor built, then calls <paramref name="after"/> with the order that won it (nothing when it was left unwon).</summary>
    public void Try(LevelFile level, Action<IReadOnlyList<int>?>? after)
    {
        ArgumentNullException.ThrowIfNull(level);
        _afterTrial = after;
        Play(level, null);
    }

    /// <summary>Leaves a trial without calling back: the editor was opened again meanwhile.</summary>
    public void EndTrial()
    {
        if (_afterTrial is null || !IsPlaying)
            return;
        _afterTrial = null;
        ReturnToSavedLevel();
    }

    /// <summary>Leaves the made level for the saved level, created afresh.</summary>
    public void ReturnToSavedLevel()
    {
        var was = _playing is not null;
        _playing = null;
        _code = null;
        Unhook();
        if (Exists(levelGenerator) && Exists(levelIndex))
            levelGenerator.GenerateLevel(levelIndex.Value);
        if (was)
            onEnded.Invoke();
        var after = _afterTrial;
        var order = _wonOrder;
        _afterTrial = null;
        _wonOrder = null;
        after?.Invoke(order);
    }

    private void Refuse(LevelCodeFault fault)
    {
        LastRefusal = fault;
        Log.Warning($"Level code refused: {fault.Text}");
        onRefused.Invoke((int)fault.Kind);
    }

    private void OnProven(string code, LevelVerdict verdict)
    {
        _opening = null;
        if (IsDestroyed)
            return;
        if (!verdict.Publishable)
        {
            Refuse(new LevelCodeFault(LevelCodeFaultKind.NotProven, $"its level does not pass the proof ({verdict.Fault}): {verdict.Detail}"));
            return;
        }
        madeLevels?.Keep(code, MadeLevelOrigin.Opened, verdict.Description.Icon);
        _afterTrial = null;
        Play(verdict.Level!, code);
    }

    private void Play(LevelFile level, string? code)
    {
        if (!Exists(levelGenerator))
            return;
        if (_template is not null)
            Destroy(_template.SceneObject);
        _template = makeTemplate?.Invoke(level);
        if (_template is null)
            return;
        _code = code;
        _wonOrder = null;
        levelGenerator.GenerateLevel(_template, OnWon);
        _playing = levelGenerator.CurrentLevel;
        _startedAt = Time.RealTime;
        Unhook();
        _paper = _playing?.SceneObject.GetComponentInChildren<GamePaperView>();
        if (_paper is not null)
            _paper.OnWin += OnPaperWon;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Made level on screen: {level.AllSplitLines.Count} lines{(code is null ? " (a trial)" : "")}."));
        onStarted.Invoke();
    }

    private void OnPaperWon()
    {
        if (_paper is not null)
            _wonOrder = [.. _paper.FoldedLines];
        if (_code is { } code && IsPlaying)
            madeLevels?.RecordWin(code, Time.RealTime - _startedAt);
    }

    private void Unhook()
    {
        if (_paper is not null)
            _paper.OnWin -= OnPaperWon;
        _paper = null;
    }

    private void OnWon()
    {
        if (IsPlaying)
            ReturnToSavedLevel();
    }
}
