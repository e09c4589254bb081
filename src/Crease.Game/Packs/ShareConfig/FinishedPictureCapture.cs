using System.Collections;
using GameComponents.LevelView;

namespace Packs.ShareConfig;

/// <summary>Captures the frame in which each level is won (the folded sheet with its picture come together, before the win's animation) into <see cref="picture"/>.</summary>
public sealed class FinishedPictureCapture : Component
{
    public LevelGenerator? levelGenerator;
    public FinishedPicture? picture;

    private ILevelView? _level;
    private GameComponents.PaperView.PaperView? _paper;

    protected override void Update()
    {
        var level = Exists(levelGenerator) ? levelGenerator.CurrentLevel : null;
        if (ReferenceEquals(level, _level))
            return;
        Follow(null);
        _level = level;
        Follow(GameComponents.PlayAids.CurrentPaper.Of(levelGenerator));
    }

    protected override void OnDisable()
    {
        Follow(null);
        _level = null;
    }

    private void Follow(GameComponents.PaperView.PaperView? paper)
    {
        if (Exists(_paper))
            _paper.OnWin -= OnWin;
        _paper = paper;
        if (Exists(_paper))
            _paper.OnWin += OnWin;
    }

    private void OnWin() => StartTask(IeCapture());

    /// <summary>The win is found in a frame task; the frame is drawn after the tasks, so the capture waits for its end.</summary>
    private IEnumerator IeCapture()
    {
        yield return Wait.EndOfFrame;
        if (ScreenCapture.CaptureScreenshotAsPng() is { } png && Exists(picture))
            picture.Keep(png);
    }
}
