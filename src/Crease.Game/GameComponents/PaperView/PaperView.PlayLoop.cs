using System.Collections;
using System.Numerics;

namespace GameComponents.PaperView;

public partial class PaperView
{
    /// <summary>The buzz when the shake of a wrong fold order begins, in milliseconds.</summary>
    public const long WrongOrderVibrationMilliseconds = 200;

    /// <summary>The buzz of a win, in milliseconds.</summary>
    public const long WinVibrationMilliseconds = 100;

    /// <summary>Number of frames the paper shakes after a wrong fold order.</summary>
    public const int ShakeFrames = 10;

    /// <summary>How far the paper moves at most in one frame of the shake, in world units.</summary>
    public const float ShakeDistance = 0.1f;

    /// <summary>How long the nudge of a tap that changes nothing lasts, in seconds.</summary>
    public const float NudgeSeconds = 0.24f;

    /// <summary>How far the paper sways at most in the nudge, in world units.</summary>
    public const float NudgeDistance = 0.04f;

    /// <summary>How long a wrong order's picture stays to be seen before the paper shakes and unfolds, in seconds; a press skips the rest.</summary>
    public const double WrongOrderHoldSeconds = 1.2;

    private WaitUntil? _tapOrUndo;

    private readonly List<int> _tapLines = [];
    private FrameTask? _playLoop;
    private bool _waitingForTap;

    /// <summary>True while the play loop waits for a tap: no fold, undo or wrong-order shake is running.</summary>
    public bool IsWaitingForTap => _waitingForTap && IsPlaying;

    /// <summary>Leaves the wrongly folded picture on screen for <see cref="WrongOrderHoldSeconds"/>, or until a new press.</summary>
    /// <remarks>The press that made the last fold lies a fold's length back: only a press from the next frame on skips.</remarks>
    private static IEnumerator IeHoldWrongOrder()
    {
        var until = Time.GameTime + WrongOrderHoldSeconds;
        yield return null;
        while (Time.GameTime < until && !IsPress)
            yield return null;
    }

    /// <summary>True in the frame the primary pointer went down.</summary>
    private static bool IsPress => Input.GetMouseButtonDown(0);

    /// <summary>True while the primary pointer is held.</summary>
    private static bool IsPressing => Input.GetMouseButton(0);

    /// <summary>True when some UI lies under the pointer.</summary>
    private static bool IsMouseOverUi => EventSystem.Current.IsPointerOverUi(Input.PointerPosition);

    /// <summary>The pointer's point on the paper's plane in world space; (0, 0, 0), with an error line, when the pointer's ray misses it.</summary>
    private Vector3 MouseWorldPosition
    {
        get
        {
            if (Exists(renderingCamera))
            {
                var ray = renderingCamera.ScreenPointToRay(Input.MousePosition);
                var plane = new Crease.Engine.Plane(Transform.Forward, Transform.Position);
                if (plane.Raycast(ray, out var enter) && enter > 0)
                    return ray.GetPoint(enter);
            }
            Log.Error("Cannot Find Mouse WorldPosition");
            return Vector3.Zero;
        }
    }

    /// <summary>The play loop: waits for a tap, folds the line beyond it or unfolds the newest fold, and ends at the win.</summary>
    /// <remarks>
    /// When no line is left, or lines show but none of them can fold any paper (a dead end), a wrong order
    /// pauses, shakes and unfolds everything.
    /// One fold, undo or shake runs at a time, to its end; presses made meanwhile are not seen. An undo asked for
    /// through <see cref="RequestUndo"/> or <see cref="RequestUndoAll"/> runs when the loop next waits for a tap.
    /// </remarks>
    private IEnumerator IeUpdate(ListFoldLineData data)
    {
        _undoRequest = UndoRequest.None;
        _foldRequest = -1;
        UpdateShowLine(data);
        while (true)
        {
            if (_undoRequest != UndoRequest.None)
            {
                _waitingForTap = false;
                yield return IeRequestedUndo();
                yield return null;
                continue;
            }
            if (_foldRequest < 0 && !TapToPaper())
            {
                _waitingForTap = true;
                // A wait for a condition, not for the next frame: a still window may then wait for input.
                yield return _tapOrUndo ??= Wait.Until(() => _undoRequest != UndoRequest.None || _foldRequest >= 0 || TapToPaper());
                continue;
            }
            _waitingForTap = false;

            var isClickToFold = false;
            var center = GetVertexPositionCenterOfIcon();
            var asked = _foldRequest >= 0;
            var requested = TakeFoldRequest(center);
            if (requested.Line >= 0)
            {
                isClickToFold = true;
                yield return IeFoldPaper(requested.Line, requested.Sign, _showingLinesIndex);
            }
            else if (asked)
            {
                // The line asked for went (a fold or an unfold came first): nothing to do.
                yield return null;
                continue;
            }
            var tapPoint = isClickToFold ? default : Transform.InverseTransformPoint(MouseWorldPosition);
            _tapLines.Clear();
            if (!isClickToFold)
                _tapLines.AddRange(_showingLinesIndex);
            var lines = _tapLines.Count > 0 ? ListFoldLineData?.AllSplitLines : null;
            if (lines is not null)
            {
                foreach (var lineIndex in _tapLines)
                {
                    var line = lines[lineIndex];
                    var p1 = new Vector2(_originalVertices[line.indexPoint1].X, _originalVertices[line.indexPoint1].Y);
                    var p2 = new Vector2(_originalVertices[line.indexPoint2].X, _originalVertices[line.indexPoint2].Y);
                    var foldSign = PaperFoldRules.FoldSignForTap(p1, p2, new Vector2(center.X, center.Y), new Vector2(tapPoint.X, tapPoint.Y));
                    if (foldSign != 0)
                    {
                        isClickToFold = true;
                        yield return IeFoldPaper(lineIndex, foldSign, _showingLinesIndex);
                        break;
                    }
                }
            }

            if (!isClickToFold)
            {
                // With nothing to unfold the tap would change nothing: the paper sways a little so the tap is seen.
                if (_foldHistory.Count == 0)
                {
                    onTapWithoutFold?.Invoke();
                    yield return IeNudge();
                }
                else
                {
                    yield return IeUndo();
                }
                yield return null;
                continue;
            }

            UpdateShowLine(data);
            if (_showingLinesIndex.Count > 0 && !IsDeadEnd(data, center))
            {
                yield return null;
                continue;
            }

            if (_showingLinesIndex.Count == 0 && IsGameWin(data))
            {
                DoWin();
                yield break;
            }

            yield return IeHoldWrongOrder();
            onWrongOrder?.Invoke();
            yield return IeVibrate();
            yield return IeUndoAll();
            _undoRequest = UndoRequest.None;
            yield return null;
        }
    }

    /// <summary>A new press of the primary pointer that is not over UI.</summary>
    private static bool TapToPaper() => IsPress && !IsMouseOverUi;

    /// <summary>
    /// True when lines still show but none of them can fold any paper: no tap can finish the level, so it is
    /// treated as a wrong order rather than left waiting.
    /// </summary>
    private bool IsDeadEnd(ListFoldLineData data, Vector3 center)
        => _foldHistory.Count > 0
            && !PaperFoldRules.CanFoldAny(data, _originalVertices, _vertices, _triangles, _showingLinesIndex, new Vector2(center.X, center.Y));

    private bool IsGameWin(ListFoldLineData listFoldLineData)
        => listFoldLineData.CheckCompletedFoldStep(_foldHistory.ConvertAll(static n => n.WorkingFoldLineIndex));

    private void DoWin()
    {
        if (vibrateManager is not null)
            vibrateManager.Vibrate(WinVibrationMilliseconds);
        _onWin?.Invoke();
    }

    /// <summary>The shake of a wrong fold order: a buzz, then ten frames at random offsets, then back in place.</summary>
    private IEnumerator IeVibrate()
    {
        if (vibrateManager is not null)
            vibrateManager.Vibrate(WrongOrderVibrationMilliseconds);
        var originPos = Transform.Position;
        for (var i = 0; i < ShakeFrames; i++)
        {
            var c = RandomInsideUnitCircle();
            Transform.Position = originPos + new Vector3(ShakeDistance * c.X, ShakeDistance * c.Y, 0);
            yield return null;
        }
        Transform.Position = originPos;
    }

    /// <summary>A gentle sideways sway that dies away over <see cref="NudgeSeconds"/>, then back in place.</summary>
    private IEnumerator IeNudge()
    {
        var originPos = Transform.Position;
        var sideways = Transform.Right;
        for (var t = 0f; t < NudgeSeconds; t += Time.DeltaTime)
        {
            var fade = 1 - t / NudgeSeconds;
            Transform.Position = originPos + sideways * (NudgeDistance * fade * MathF.Sin(t / NudgeSeconds * 4 * MathF.PI));
            yield return null;
        }
        Transform.Position = originPos;
    }

    private static Vector2 RandomInsideUnitCircle()
    {
        var angle = Random.Range(0f, 2f * MathF.PI);
        var radius = MathF.Sqrt(Random.Value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
