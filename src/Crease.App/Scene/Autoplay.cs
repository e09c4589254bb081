using System.Collections;
using Crease.Engine;
using GameComponents.LevelView;
using GamePaperView = GameComponents.PaperView.PaperView;

namespace Crease.App.Scene;

/// <summary>Plays the game by itself: taps, through the real pointer path, a point beyond each line of a level's solution in turn.</summary>
internal sealed class Autoplay : Component
{
    /// <summary>How long a level may take from its first frame to the next level before autoplay gives up.</summary>
    private const double LevelTimeout = 20;

    public LevelGenerator? levelGenerator;
    public Camera? targetCamera;
    public Packs.Popup.PopupEvent? popupEvent;

    /// <summary>Quit after this many wins; 0 for no limit.</summary>
    public int levelsToWin;

    /// <summary>Wins so far.</summary>
    public int Wins { get; private set; }

    /// <summary>True when a level could not be solved; the app then exits with a failure.</summary>
    public static bool Failed { get; private set; }

    public static void Attach(SceneContext scene, int? levels) =>
        new SceneObject("Autoplay").AddComponent<Autoplay>(a =>
        {
            a.levelGenerator = scene.LevelGenerator;
            a.targetCamera = scene.MainCamera;
            a.popupEvent = scene.PopupEvent;
            a.levelsToWin = levels ?? 0;
        });

    protected override void Start()
    {
        Failed = false;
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
        while (true)
        {
            var level = levelGenerator?.CurrentLevel;
            if (level is null || !Exists(level.SceneObject))
            {
                yield return null;
                continue;
            }
            var started = Time.GameTime;
            var paper = level.SceneObject.GetComponentInChildren<GamePaperView>();
            var info = level.SceneObject.GetComponent<LevelInfo>();
            if (paper is null || info is null || !Exists(targetCamera))
            {
                Fail($"Autoplay found no paper to play in '{level.SceneObject.Name}'.");
                yield break;
            }
            yield return Wait.Until(() => paper.IsPlaying || Time.GameTime - started > LevelTimeout);
            foreach (var tap in info.solutionTaps)
            {
                var screen = targetCamera.WorldToScreenPoint(paper.Transform.TransformPoint(new System.Numerics.Vector3(tap, 0)));
                var point = new System.Numerics.Vector2(screen.X, screen.Y);
                // A player waits for the fade to clear and answers any offer before folding on.
                yield return Wait.Until(() =>
                {
                    CloseShowingPopups();
                    return !EventSystem.Current.IsPointerOverUi(point) || Time.GameTime - started > LevelTimeout;
                });
                EngineRuntime.Current.Pointer.ReportAutomated(point, held: true);
                yield return null;
                yield return null;
                EngineRuntime.Current.Pointer.ReportAutomated(point, held: false);
                yield return Wait.Seconds(GamePaperView.FoldDuration + 0.1);
            }
            yield return Wait.Until(() =>
            {
                CloseShowingPopups();
                return levelGenerator!.CurrentLevel != level || Time.GameTime - started > LevelTimeout;
            });
            if (levelGenerator!.CurrentLevel == level)
            {
                Fail($"Autoplay could not solve '{info.levelName}' with its solution taps.");
                yield break;
            }
            Wins++;
            Log.Info($"Autoplay won '{info.levelName}' ({Wins} won)");
            if (levelsToWin > 0 && Wins >= levelsToWin)
            {
                Application.Quit();
                yield break;
            }
        }
    }

    /// <summary>A player would answer an offer before folding on; autoplay declines it.</summary>
    private void CloseShowingPopups()
    {
        var manager = Exists(popupEvent) ? popupEvent.PopupManager : null;
        if (!Exists(manager))
            return;
        foreach (var popup in manager.GetShowingPopup)
            popup.Close();
    }

    private static void Fail(string message)
    {
        Log.Error(message);
        Failed = true;
        Application.Quit();
    }
}
