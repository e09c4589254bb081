using System.Collections;
using System.Numerics;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GamePaperView = GameComponents.PaperView.PaperView;
using Random = Crease.Engine.Random;

namespace Crease.App.Scene;

/// <summary>Plays the game by itself: taps, through the real pointer path, a point beyond each line of a level's solution in turn.</summary>
/// <remarks>
/// For soak runs it can also behave like a restless player: tap anywhere on the screen between the solution's
/// folds (then take back what those taps did and go on), and leave the app and come back, which saves.
/// </remarks>
internal sealed class Autoplay : Component
{
    /// <summary>How long a level may take from its first frame to the next level before autoplay gives up.</summary>
    private const double LevelTimeout = 20;

    // Game seconds without a level on screen after which an automated run gives up: a win's fade and offer take a few.
    private const double NoLevelTimeout = 10;

    /// <summary>The same with random taps, whose folds, undos and shakes take time of their own.</summary>
    private const double RestlessLevelTimeout = 120;

    /// <summary>The longest autoplay waits for a tap to fold or unfold before it takes the tap for lost.</summary>
    private const double FoldWait = GamePaperView.FoldDuration + 1;

    private static readonly WaitSeconds _foldTime = Wait.Seconds(GamePaperView.FoldDuration + 0.1);
    private static readonly WaitSeconds _offerGrace = Wait.Seconds(0.6);

    public LevelGenerator? levelGenerator;
    public Camera? targetCamera;
    public Packs.Popup.PopupEvent? popupEvent;
    public Crease.Services.Ads.CanvasAdPresenter? adPresenter;

    /// <summary>Quit after this many wins; 0 for no limit.</summary>
    public int levelsToWin;

    /// <summary>At most this many taps at random screen points after each fold of the solution; 0 for none.</summary>
    public int randomTaps;

    /// <summary>Share of the solution's folds after which autoplay leaves the app and comes back, 0 to 1.</summary>
    public float leaveRate;

    /// <summary>Instead of solving, fold the solution but its last fold, unfold it all, and again, for as long as the run lasts.</summary>
    public bool foldLoop;

    /// <summary>Wins so far.</summary>
    public int Wins { get; private set; }

    /// <summary>Random taps made so far.</summary>
    public int RandomTapCount { get; private set; }

    /// <summary>Times the app was left and resumed.</summary>
    public int LeaveCount { get; private set; }

    /// <summary>True when a level could not be solved; the app then exits with a failure.</summary>
    public bool Failed => FailedIn(EngineRuntime.Current);

    /// <summary>True when the autoplay of <paramref name="runtime"/> could not solve a level; still known after the run ended.</summary>
    public static bool FailedIn(EngineRuntime runtime) => runtime.Find<Outcome>() is { Failed: true };

    public static Autoplay Attach(PaperArea paper, UiArea ui, AdsArea ads, int? levels, int randomTaps = 0, float leaveRate = 0, bool foldLoop = false) =>
        new SceneObject("Autoplay").AddComponent<Autoplay>(a =>
        {
            a.levelGenerator = paper.LevelGenerator;
            a.targetCamera = paper.MainCamera;
            a.popupEvent = ui.PopupEvent;
            a.adPresenter = ads.Presenter as Crease.Services.Ads.CanvasAdPresenter;
            a.levelsToWin = levels ?? 0;
            a.randomTaps = Math.Max(0, randomTaps);
            a.leaveRate = Math.Clamp(leaveRate, 0, 1);
            a.foldLoop = foldLoop;
        });

    protected override void Start()
    {
        EngineRuntime.Current.GetOrAdd(static _ => new Outcome()).Failed = false;
        EngineRuntime.Current.Pointer.Automated = true;
        StartTask(IePlay());
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent)
            EngineRuntime.Current.Pointer.Automated = false;
    }

    private IEnumerator IePlay()
    {
        double? waitingSince = null;
        while (true)
        {
            var level = levelGenerator?.CurrentLevel;
            if (level is null || !Exists(level.SceneObject))
            {
                // With no level that loads there is nothing to play: an automated run ends instead of waiting for ever.
                waitingSince ??= Time.GameTime;
                if (Time.GameTime - waitingSince > NoLevelTimeout)
                {
                    Fail(FormattableString.Invariant($"Autoplay: no level came up within {NoLevelTimeout} s; there is nothing to play."));
                    yield break;
                }
                yield return null;
                continue;
            }
            var started = Time.GameTime;
            waitingSince = null;
            var timeout = randomTaps > 0 ? RestlessLevelTimeout : LevelTimeout;
            var paper = level.SceneObject.GetComponentInChildren<GamePaperView>();
            var info = level.SceneObject.GetComponent<LevelInfo>();
            if (paper is null || info is null || !Exists(targetCamera))
            {
                Fail($"Autoplay found no paper to play in '{level.SceneObject.Name}'.");
                yield break;
            }
            // A full-screen ad may come up between two levels; the paper plays once it is closed.
            yield return Wait.Until(() =>
            {
                CloseShowingPopups();
                return paper.IsPlaying || Time.GameTime - started > timeout;
            });
            // An offer the last win set off may still be on its way (the reminder invitation comes up to half a
            // second later); a player sees it come up, and answers it, before the first fold.
            yield return _offerGrace;
            if (foldLoop)
            {
                yield return IeFoldLoop(paper, info, level.SceneObject.GetComponent<PaperDataInitialize>());
                Fail($"The fold loop stopped: '{info.levelName}' is no longer playing.");
                yield break;
            }
            yield return IeSolve(paper, info, level.SceneObject.GetComponent<PaperDataInitialize>());
            yield return Wait.Until(() =>
            {
                CloseShowingPopups();
                return levelGenerator!.CurrentLevel != level || Time.GameTime - started > timeout;
            });
            if (levelGenerator!.CurrentLevel == level)
            {
                var blocker = EventSystem.Current.Raycast(PaperPoint(paper, info.solutionTaps.Length > 0 ? info.solutionTaps[0] : Vector2.Zero));
                Fail($"Autoplay could not solve '{info.levelName}' with its solution taps "
                    + $"({(Exists(paper) ? paper.FoldCount : -1)} folds, playing: {Exists(paper) && paper.IsPlaying}, UI over the first tap: {blocker?.SceneObject.Name ?? "none"}).");
                yield break;
            }
            Wins++;
            Log.Info($"Autoplay won '{info.levelName}' ({Wins} won)");
            if (levelsToWin > 0 && Wins >= levelsToWin)
            {
                if (randomTaps > 0 || leaveRate > 0)
                    Log.Info($"Autoplay made {RandomTapCount} random taps and left the app {LeaveCount} times");
                Application.Quit();
                yield break;
            }
        }
    }

    /// <summary>Taps the solution; after each fold, maybe some random taps (once per step) and a trip away from the app.</summary>
    private IEnumerator IeSolve(GamePaperView paper, LevelInfo info, PaperDataInitialize? data)
    {
        var taps = info.solutionTaps;
        var solved = new List<int>(taps.Length);
        var restlessDone = new bool[taps.Length];
        var step = 0;
        // A tap that folds nothing (the paper still busy) is tried again, a few times at most; random taps that end
        // in a wrong order unfold everything, after which the folds so far are tapped again, so the budget grows
        // with the square of the folds.
        var budget = (taps.Length * (taps.Length + 4)) + 8;
        for (var tries = 0; step < taps.Length && tries < budget && Exists(paper) && paper.IsPlaying; tries++)
        {
            var before = paper.FoldCount;
            yield return IePaperTap(Uncovered(PaperPoint(paper, taps[step]), PaperPoint(paper, IconCenter(data))));
            // A fold counts one frame after its animation ends, and on a busy machine a frame can last a tenth of a
            // second: a fixed wait would read the count too early, and tapping the same point again would unfold.
            var tapped = Time.GameTime;
            yield return Wait.Until(() => !Exists(paper) || !paper.IsPlaying || paper.FoldCount != before || Time.GameTime - tapped > FoldWait);
            if (!Exists(paper) || !paper.IsPlaying)
                yield break;
            if (paper.FoldCount > solved.Count)
                solved.Add(paper.FoldedLines[^1]);
            else if (paper.FoldCount < solved.Count)
                solved.RemoveRange(paper.FoldCount, solved.Count - paper.FoldCount);
            step = solved.Count;
            if (leaveRate > 0 && Random.Value < leaveRate)
                yield return IeLeaveAndComeBack();
            if (randomTaps > 0 && step > 0 && !restlessDone[step - 1])
            {
                restlessDone[step - 1] = true;
                yield return IeRandomTaps(paper);
                yield return IeTakeBack(paper, solved, data);
                if (!Exists(paper) || !paper.IsPlaying)
                    yield break;
                step = solved.Count;
            }
        }
    }

    /// <summary>Folds the solution's taps but the last in order, then unfolds by tapping the icon's centre until the paper is flat; again and again.</summary>
    private IEnumerator IeFoldLoop(GamePaperView paper, LevelInfo info, PaperDataInitialize? data)
    {
        var taps = info.solutionTaps;
        var folds = Math.Max(1, taps.Length - 1);
        var center = IconCenter(data);
        Log.Info($"Fold loop on '{info.levelName}': {folds} folds and back");
        while (Exists(paper) && paper.IsPlaying)
        {
            for (var step = 0; step < folds && step < taps.Length && Exists(paper) && paper.IsPlaying; step++)
                yield return IeFoldTap(paper, Uncovered(PaperPoint(paper, taps[step]), PaperPoint(paper, center)));
            for (var attempt = 0; attempt < 4 * folds && Exists(paper) && paper.IsPlaying && paper.FoldCount > 0; attempt++)
                yield return IeFoldTap(paper, PaperPoint(paper, center));
        }
    }

    /// <summary>One tap on the paper, then the wait for its fold or unfold to be counted.</summary>
    private IEnumerator IeFoldTap(GamePaperView paper, Vector2 screenPoint)
    {
        var before = paper.FoldCount;
        yield return IePaperTap(screenPoint);
        var tapped = Time.GameTime;
        yield return Wait.Until(() => !Exists(paper) || !paper.IsPlaying || paper.FoldCount != before || Time.GameTime - tapped > FoldWait);
    }

    /// <summary>Up to <see cref="randomTaps"/> taps anywhere on the play area (not on buttons), some during the fold the one before started.</summary>
    private IEnumerator IeRandomTaps(GamePaperView paper)
    {
        var count = Random.Range(1, randomTaps + 1);
        for (var i = 0; i < count && Exists(paper) && paper.IsPlaying; i++)
        {
            var point = new Vector2(Random.Range(0f, Screen.Width), Random.Range(0f, Screen.Height));
            // The soak is about the paper; a tap on a button (skip, replay, the shop) would leave the level it plays.
            if (EventSystem.Current.IsPointerOverUi(point))
                continue;
            RandomTapCount++;
            yield return IeTap(point);
            yield return Wait.Seconds(Random.Range(0f, GamePaperView.FoldDuration + 0.15f));
        }
    }

    /// <summary>Unfolds, by tapping the icon's centre (beyond no line), until only the solution's first folds are left.</summary>
    private IEnumerator IeTakeBack(GamePaperView paper, List<int> solved, PaperDataInitialize? data)
    {
        // Whatever fold, shake or undo the random taps set off runs to its end first.
        yield return _foldTime;
        yield return Wait.Until(() => !Exists(paper) || paper.IsWaitingForTap);
        var center = IconCenter(data);
        for (var attempt = 0; attempt < 64 && Exists(paper) && paper.IsPlaying; attempt++)
        {
            var folded = paper.FoldedLines;
            var kept = 0;
            while (kept < folded.Count && kept < solved.Count && folded[kept] == solved[kept])
                kept++;
            if (folded.Count == kept)
            {
                solved.RemoveRange(kept, solved.Count - kept);
                yield break;
            }
            yield return IePaperTap(PaperPoint(paper, center));
            yield return _foldTime;
        }
    }

    private IEnumerator IeLeaveAndComeBack()
    {
        LeaveCount++;
        var runtime = EngineRuntime.Current;
        runtime.SetPaused(true);
        // Queued actions still run while paused; the next frame brings the app back.
        runtime.MainThread.Enqueue(() => runtime.SetPaused(false));
        yield return null;
        yield return null;
    }

    /// <summary>A tap meant for the paper: as a player would, first wait for the fade to clear and answer any offer (autoplay declines it).</summary>
    /// <remarks>What still covers the paper after a moment (a share sheet a random tap opened) gets the back key, once a second.</remarks>
    private IEnumerator IePaperTap(Vector2 screenPoint)
    {
        var started = Time.GameTime;
        var lastBack = started;
        yield return Wait.Until(() =>
        {
            CloseShowingPopups();
            if (!EventSystem.Current.IsPointerOverUi(screenPoint))
                return true;
            if (Time.GameTime - lastBack > 1)
            {
                lastBack = Time.GameTime;
                EngineRuntime.Current.Keyboard.ReportBack();
            }
            return Time.GameTime - started > LevelTimeout;
        });
        yield return IeTap(screenPoint);
    }

    /// <summary>A player would answer an offer before folding on; autoplay declines it.</summary>
    private void CloseShowingPopups()
    {
        // A house ad card: closed as soon as its close button shows, as a player in a hurry would.
        if (adPresenter is { CloseButtonShown: true, CloseButton: { } close } && Exists(close))
            close.OnClick.Invoke();
        var manager = Exists(popupEvent) ? popupEvent.PopupManager : null;
        if (!Exists(manager))
            return;
        foreach (var popup in manager.GetShowingPopup)
            popup.Close();
    }

    private static IEnumerator IeTap(Vector2 screenPoint)
    {
        EngineRuntime.Current.Pointer.ReportAutomated(screenPoint, held: true);
        yield return null;
        yield return null;
        EngineRuntime.Current.Pointer.ReportAutomated(screenPoint, held: false);
    }

    /// <summary>A solution tap that a banner or a button covers moves toward the icon's centre until it is clear, as a player taps just short of the ad; it stays beyond its line as long as it stays off the paper's middle.</summary>
    private static Vector2 Uncovered(Vector2 screenPoint, Vector2 center)
    {
        for (var step = 0; step <= 4; step++)
        {
            var point = Vector2.Lerp(screenPoint, center, step * 0.08f);
            if (!EventSystem.Current.IsPointerOverUi(point))
                return point;
        }
        return screenPoint;
    }

    private Vector2 PaperPoint(GamePaperView paper, Vector2 local)
    {
        var screen = targetCamera!.WorldToScreenPoint(paper.Transform.TransformPoint(new Vector3(local, 0)));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The paper-local point under the icon's centre, where a tap separates nothing from it.</summary>
    private static Vector2 IconCenter(PaperDataInitialize? data)
    {
        if (data?.mesh is not { } mesh || mesh.VertexCount == 0)
            return Vector2.Zero;
        var maxUv = new Vector2(float.NegativeInfinity);
        foreach (var uv in mesh.UvSpan)
            maxUv = Vector2.Max(maxUv, uv);
        var centerUv = (new Vector2(0.5f) - data.offsetIcon) / data.tilingIcon;
        var min = new Vector2(mesh.Bounds.Min.X, mesh.Bounds.Min.Y);
        var max = new Vector2(mesh.Bounds.Max.X, mesh.Bounds.Max.Y);
        return min + centerUv / maxUv * (max - min);
    }

    private static void Fail(string message)
    {
        Log.Error(message);
        EngineRuntime.Current.GetOrAdd(static _ => new Outcome()).Failed = true;
        Application.Quit();
    }

    private sealed class Outcome
    {
        public bool Failed { get; set; }
    }
}
