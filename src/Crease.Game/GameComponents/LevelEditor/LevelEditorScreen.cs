using System.Globalization;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace GameComponents.LevelEditor;

/// <summary>
/// The level editor: a sheet (one of the families the levels use, or a polygon drawn corner by corner on the grid),
/// an icon, fold lines dragged from edge to edge, undo and redo of every step, a trial in the real play screen, and
/// beside the sheet what the proof says of the level, worked out on a worker thread after each change.
/// </summary>
/// <remarks>
/// The success rules are found from the proof as the daily puzzle finds its own (<see cref="MadeLevelCheck.Derive"/>):
/// the sample order folds the lines in the order they are listed, which the designer pins by folding the level in
/// the play screen in the order they want (<see cref="FoldToPin"/>). A result that comes back after a newer change is dropped.
/// </remarks>
public class LevelEditorScreen : Packs.Popup.Popup
{
    /// <summary>Pixels on each side of the sheet's picture.</summary>
    public const int PictureSize = 448;

    /// <summary>Farthest a press may land from a corner or an edge's midpoint, in paper units, to snap to it rather than the grid.</summary>
    public const double SnapReach = 0.3;

    public Image? sheetImage;
    public Image? iconImage;
    public Label? ordersLabel;
    public Label? wrongLabel;
    public Label? deadEndsLabel;
    public Label? difficultyLabel;
    public Label? guessLabel;
    public Label? faultLabel;
    public Label? codeLabel;
    public Label? hintLabel;
    public SceneObject? showOrderButton;
    public SceneObject? publishButton;
    public SceneObject? copyButton;

    /// <summary>One number label per line, laid over the sheet's picture.</summary>
    public List<Label> lineNumbers = [];

    public MadeLevels? madeLevels;
    public MadeLevelPlay? madeLevelPlay;

    /// <summary>The icons the editor offers, in order; the first call reads them, so it is made on a worker thread.</summary>
    public Func<IReadOnlyList<DailyIcon>>? icons;

    /// <summary>True once the icons were read, so that the main thread may ask for them without waiting.</summary>
    public Func<bool>? iconsRead;

    /// <summary>The picture of an icon for the small preview.</summary>
    public Func<string, Texture2D?>? iconTexture;

    /// <summary>A text in the selected language, by name.</summary>
    public Func<string, string?>? words;

    /// <summary>Raised with the code when a level is published.</summary>
    public EditorEvent<string> onPublished = new();

    /// <summary>Raised when the code was put on the clipboard.</summary>
    public EditorEvent onCopied = new();

    /// <summary>Raised when a trial could not start: the sheet does not fold into a level yet.</summary>
    public EditorEvent onCannotTry = new();

    /// <summary>Raised when the designer is to fold the lines in the order they should fold.</summary>
    public EditorEvent onPinning = new();

    private EditorHistory? _history;
    private Texture2D? _texture;
    private byte[]? _pixels;
    private List<Point2>? _polygon;
    private Point2? _pressed;
    private Point2? _dragTo;
    private IReadOnlyList<int>? _shownOrder;
    private int _generation;
    private Task? _proving;
    private LevelFile? _tryLevel;
    private LevelFile? _pinLevel;

    /// <summary>The level as it stands.</summary>
    public EditorSheet Current => History.Current;

    /// <summary>What a press on the sheet does now.</summary>
    public EditorTool Tool { get; private set; } = EditorTool.Lines;

    /// <summary>The proof's verdict on the current level, or nothing while it is worked out.</summary>
    public LevelVerdict? Verdict { get; private set; }

    /// <summary>True while the proof of the latest change runs.</summary>
    public bool IsProving => Verdict is null;

    /// <summary>The code of the level last published, while the level has not changed since.</summary>
    public string? PublishedCode { get; private set; }

    /// <summary>How many proofs have finished, for the tests.</summary>
    public int ProofsDone { get; private set; }

    private bool IconsRead => iconsRead?.Invoke() ?? true;

    private EditorHistory History => _history ??= new EditorHistory(EditorShapes.Sheet(EditorShapes.Names[0], FirstIcon()));

    protected override void OnOpen()
    {
        // Opened again from the level list while a trial plays: the trial ends here.
        if (Exists(madeLevelPlay))
            madeLevelPlay.EndTrial();
        if (_history is null)
            Changed();
        else
            Redraw();
        Refresh();
    }

    /// <summary>Starts again from the sheet named <paramref name="name"/> (see <see cref="EditorShapes.Names"/>), keeping the icon.</summary>
    public void ChooseSheet(string name)
    {
        _polygon = null;
        Tool = EditorTool.Lines;
        Do(EditorShapes.Sheet(name, Current.Icon));
    }

    /// <summary>Starts drawing a sheet of one's own: each click on the grid adds a corner.</summary>
    public void DrawPolygon()
    {
        _polygon = [];
        Tool = EditorTool.Polygon;
        Refresh();
        Redraw();
    }

    /// <summary>The next icon of the game's list (or the one before, for a negative step).</summary>
    public void NextIcon(int step)
    {
        var list = IconsRead ? icons?.Invoke() ?? [] : [];
        if (list.Count == 0)
            return;
        var at = 0;
        while (at < list.Count && list[at].FileName != Current.Icon)
            at++;
        at = (((at % list.Count) + step) % list.Count + list.Count) % list.Count;
        Do(Current with { Icon = list[at].FileName });
    }

    /// <summary>Presses on the sheet draw fold lines.</summary>
    public void UseLines()
    {
        Tool = EditorTool.Lines;
        _polygon = null;
        Refresh();
        Redraw();
    }

    /// <summary>
    /// Pins the sample order by folding it: the level, without success rules (so any complete order wins), plays in
    /// the real play screen; once the designer has folded every line, the lines take the order they were folded
    /// in, and the editor comes back.
    /// </summary>
    public void FoldToPin()
    {
        if (_pinLevel is not { } level || !Exists(madeLevelPlay))
        {
            onCannotTry.Invoke();
            return;
        }
        var sheet = Current;
        Close();
        onPinning.Invoke();
        madeLevelPlay.Try(level, order =>
        {
            if (order is { } folded && folded.Count == sheet.Lines.Length && folded.Distinct().Count() == folded.Count && Current == sheet)
                Do(sheet with { Lines = [.. folded.Select(i => sheet.Lines[i])] });
            Open();
        });
    }

    public void Undo()
    {
        if (History.Undo())
            Changed();
    }

    public void Redo()
    {
        if (History.Redo())
            Changed();
    }

    /// <summary>Plays the level as it stands in the real play screen; the editor comes back after its win or when it is left.</summary>
    public void Try()
    {
        var level = Verdict?.Level ?? _tryLevel;
        if (level is null || !Exists(madeLevelPlay))
        {
            onCannotTry.Invoke();
            return;
        }
        Close();
        madeLevelPlay.Try(level, _ => Open());
    }

    /// <summary>Keeps a publishable level under "Made here" and shows its code.</summary>
    public void Publish()
    {
        if (Verdict is not { Publishable: true } verdict)
            return;
        var description = verdict.Description;
        description.Name = "Made level";
        if (LevelCode.Encode(description, out var error) is not { } code)
        {
            Log.Error($"The made level cannot be written as a code: {error}");
            return;
        }
        PublishedCode = code;
        madeLevels?.Keep(code, MadeLevelOrigin.Made, description.Icon);
        Log.Info($"Level published: {code}");
        onPublished.Invoke(code);
        Refresh();
    }

    /// <summary>Puts the published code on the clipboard.</summary>
    public void Copy()
    {
        if (PublishedCode is { } code && Clipboard.SetText(code))
            onCopied.Invoke();
    }

    /// <summary>Shows on the sheet the order that stops the level: its lines numbered in the order it folds them.</summary>
    public void ShowOrder()
    {
        _shownOrder = Verdict?.Order;
        Redraw();
        Refresh();
    }

    /// <summary>A press on the sheet at a paper point.</summary>
    public void PointerDown(Point2 p)
    {
        _pressed = Tool == EditorTool.Lines ? Snap(p) : p;
        _dragTo = null;
    }

    /// <summary>The pointer moved with the button held.</summary>
    public void PointerDrag(Point2 p)
    {
        if (Tool != EditorTool.Lines || _pressed is null)
            return;
        _dragTo = Snap(p);
        Redraw();
    }

    /// <summary>The pointer was released, over the sheet at a paper point or elsewhere.</summary>
    public void PointerUp(Point2? p)
    {
        var from = _pressed;
        _pressed = null;
        _dragTo = null;
        if (from is null || p is null)
        {
            Redraw();
            return;
        }
        switch (Tool)
        {
            case EditorTool.Lines:
                var to = Snap(p.Value);
                if (from.Value.DistanceTo(to) >= EditorShapes.Grid && Current.Lines.Length < LevelCode.MaxLines)
                    Do(Current with { Lines = Current.Lines.Add((from.Value, to)) });
                else
                    Redraw();
                break;
            case EditorTool.Polygon:
                AddCorner(GridPoint(p.Value));
                break;
        }
    }

    private void AddCorner(Point2 corner)
    {
        _polygon ??= [];
        if (_polygon.Count >= 3 && corner.DistanceTo(_polygon[0]) < 1e-6)
        {
            var outline = _polygon;
            _polygon = null;
            Tool = EditorTool.Lines;
            if (Polygon.SignedArea(outline) < 0)
                outline.Reverse();
            if (!Polygon.IsSimple(outline) || EditorShapes.PictureSquare(outline) is not { } square)
            {
                Log.Info("The drawn sheet crosses itself or has no room for the picture; it is dropped.");
                Refresh();
                Redraw();
                return;
            }
            Do(new EditorSheet([.. outline], square.Min, square.Max, Current.Icon, []));
            return;
        }
        if (_polygon.Count < LevelCode.MaxCorners && !_polygon.Any(c => c.DistanceTo(corner) < 1e-6))
            _polygon.Add(corner);
        Redraw();
    }

    private void Do(EditorSheet next)
    {
        History.Do(next);
        Changed();
    }

    /// <summary>After every change: the picture drawn again, and the proof started over on a worker thread.</summary>
    private void Changed()
    {
        PublishedCode = null;
        _shownOrder = null;
        Verdict = null;
        _tryLevel = null;
        _pinLevel = null;
        var generation = ++_generation;
        var sheet = Current;
        var executor = MainThreadExecutor.Current;
        var redraw = !IconsRead;
        _proving = Task.Run(() =>
        {
            var icon = (icons?.Invoke() ?? []).FirstOrDefault(i => i.FileName == sheet.Icon)?.Picture;
            // A newer change came while this one waited for a thread: its own proof will say what counts.
            if (Volatile.Read(ref _generation) != generation)
                return;
            var description = sheet.ToDescription("Made level");
            var verdict = MadeLevelCheck.Derive(description, icon);
            // A level that is not publishable yet can still be tried, when it folds; without success rules any complete
            // order wins, which is how the designer pins the order by folding it.
            LevelFile? Build(LevelDescription d) => sheet.Lines.Length == 0 ? null : LevelBuilder.Build(d, maxCutPasses: DailyPuzzleMaker.MaxCutPasses).Level;
            var free = sheet.ToDescription("Made level");
            var pin = Build(free);
            var trial = verdict.Level ?? (verdict.Description.Success.Count > 0 ? Build(verdict.Description) : pin);
            executor.Enqueue(() =>
            {
                // The icons were read meanwhile: the sheet gets its picture.
                if (redraw)
                    Redraw();
                OnProven(generation, verdict, trial, pin);
            });
        });
        Redraw();
        Refresh();
    }

    private void OnProven(int generation, LevelVerdict verdict, LevelFile? trial, LevelFile? pin)
    {
        if (generation != _generation || IsDestroyed)
            return;
        _proving = null;
        Verdict = verdict;
        _tryLevel = trial;
        _pinLevel = pin;
        ProofsDone++;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Editor proof: {Current.Lines.Length} lines, {verdict.Proof?.CompleteOrders ?? 0} orders, {verdict.Proof?.Accepted ?? 0} accepted, {verdict.Fault}."));
        Refresh();
    }

    private void Refresh()
    {
        string Word(string name) => words?.Invoke(name) ?? "";
        string Format(string name, params object[] values)
        {
            var text = Word(name);
            for (var i = 0; i < values.Length; i++)
                text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(values[i], CultureInfo.CurrentCulture), StringComparison.Ordinal);
            return text;
        }
        var verdict = Verdict;
        var proof = verdict?.Proof;
        SetText(ordersLabel, verdict is null ? Word("editor-proving") : proof is null ? "" : Format("editor-orders", proof.CompleteOrders, proof.Accepted));
        SetText(wrongLabel, proof is null ? "" : Word(verdict!.WrongIsPlain ? "editor-wrong-plain" : "editor-wrong-not-plain"));
        SetText(deadEndsLabel, proof is null ? "" : Format("editor-dead-ends", proof.DeadEnds));
        SetText(difficultyLabel, proof is null ? "" : Format("editor-difficulty", proof.Difficulty.ToString("0.0", CultureInfo.InvariantCulture)));
        SetText(guessLabel, proof is null ? "" : Format("editor-guess", (verdict!.GuessChance * 100).ToString("0", CultureInfo.InvariantCulture) + "%"));
        SetText(faultLabel, verdict is null ? "" : verdict.Publishable ? Word("editor-ready") : Word("editor-fault-" + FaultName(verdict.Fault)));
        SetText(codeLabel, PublishedCode ?? "");
        SetText(hintLabel, Tool switch
        {
            EditorTool.Polygon => Word("editor-polygon-hint"),
            _ => Word("editor-lines-hint"),
        });
        if (Exists(showOrderButton))
            showOrderButton.SetActive(verdict?.Order is not null);
        if (Exists(publishButton))
            publishButton.SetActive(verdict is { Publishable: true });
        if (Exists(copyButton))
            copyButton.SetActive(PublishedCode is not null);
        if (Exists(iconImage))
            iconImage.Texture = iconTexture?.Invoke(Current.Icon);
        PlaceLineNumbers();
    }

    /// <summary>The kind's name in its text's name: "editor-fault-" + this.</summary>
    public static string FaultName(LevelFaultKind kind) => kind switch
    {
        LevelFaultKind.TooFewLines => "too-few-lines",
        LevelFaultKind.DoesNotBuild => "does-not-build",
        LevelFaultKind.TooManyPieces => "too-many-pieces",
        LevelFaultKind.AcceptedShowsOtherPicture => "accepted-other-picture",
        LevelFaultKind.RejectedShowsRightPicture => "rejected-right-picture",
        LevelFaultKind.Tears => "tears",
        LevelFaultKind.Trapped => "trapped",
        LevelFaultKind.OrderNeverMatters => "order-never-matters",
        LevelFaultKind.ProofIncomplete => "proof-incomplete",
        LevelFaultKind.Design => "design",
        _ => "none",
    };

    private static void SetText(Label? label, string text)
    {
        if (label is not null && Exists(label))
            label.Text = text;
    }

    /// <summary>Numbers over the lines, at the middle of each line's stretch across the sheet: its place in the order shown, else its place in the sample order.</summary>
    private void PlaceLineNumbers()
    {
        if (!Exists(sheetImage) || sheetImage.RectTransform is not { } rect)
            return;
        var lines = Current.Lines;
        for (var i = 0; i < lineNumbers.Count; i++)
        {
            var label = lineNumbers[i];
            if (!Exists(label))
                continue;
            var show = i < lines.Length && Middle(lines[i]) is not null;
            label.SceneObject.SetActive(show);
            if (!show)
                continue;
            var middle = Middle(lines[i])!.Value;
            var span = EditorShapes.Extent + (2 * EditorDrawing.Margin);
            var size = rect.SizeDelta;
            // Beside the line, not on it: a little way along its normal.
            var fold = new FoldLine(lines[i].A, lines[i].B);
            var beside = new System.Numerics.Vector2((float)-fold.Direction.Y, (float)fold.Direction.X) * 14;
            ((RectTransform)label.Transform).AnchoredPosition = new System.Numerics.Vector2(
                (float)(((middle.X + EditorDrawing.Margin) / span) - 0.5) * size.X, (float)(((middle.Y + EditorDrawing.Margin) / span) - 0.5) * size.Y) + beside;
            var number = _shownOrder is { } order ? order.ToList().IndexOf(i) : i;
            label.Text = number < 0 ? "" : (number + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The middle of the stretch of a line inside the sheet, if it crosses it.</summary>
    private Point2? Middle((Point2 A, Point2 B) line)
    {
        var fold = new FoldLine(line.A, line.B);
        var along = new List<double>();
        for (var t = -20.0; t <= 20; t += 0.05)
        {
            var p = fold.P1 + (fold.Direction * t);
            if (EditorShapes.Contains(Current.Outline, p))
                along.Add(t);
        }
        return along.Count == 0 ? null : fold.P1 + (fold.Direction * ((along[0] + along[^1]) / 2));
    }

    private void Redraw()
    {
        if (!Exists(sheetImage))
            return;
        _pixels ??= new byte[PictureSize * PictureSize * 4];
        var icon = IconsRead ? (icons?.Invoke() ?? []).FirstOrDefault(i => i.FileName == Current.Icon)?.Picture : null;
        var shown = _shownOrder?.ToHashSet();
        (Point2, Point2)? drag = _pressed is { } a && _dragTo is { } b ? (a, b) : null;
        EditorDrawing.Draw(_pixels, PictureSize, Current, icon, shown, _polygon, drag);
        if (_texture is null)
        {
            _texture = Texture2D.FromPixels("Editor Sheet", PictureSize, PictureSize, _pixels);
            _texture.Mipmaps = false;
            _texture.WrapMode = TextureWrapMode.Clamp;
        }
        else
        {
            _texture.SetPixels(_pixels);
        }
        sheetImage.Texture = _texture;
        PlaceLineNumbers();
    }

    /// <summary>A line end: the nearest corner or edge midpoint within reach, else the nearest grid point.</summary>
    private Point2 Snap(Point2 p)
    {
        var outline = Current.Outline;
        var candidates = outline.Concat(outline.Select((c, i) => Point2.Lerp(c, outline[(i + 1) % outline.Length], 0.5)));
        var nearest = candidates.OrderBy(c => c.DistanceTo(p)).FirstOrDefault();
        return outline.Length > 0 && nearest.DistanceTo(p) <= SnapReach ? nearest : GridPoint(p);
    }

    private static Point2 GridPoint(Point2 p)
        => new((Math.Round(p.X / EditorShapes.Grid) * EditorShapes.Grid) + 0.0, (Math.Round(p.Y / EditorShapes.Grid) * EditorShapes.Grid) + 0.0);

    private string FirstIcon()
    {
        var list = IconsRead ? icons?.Invoke() ?? [] : [];
        return list.Count > 0 ? list[0].FileName : "anchor.png";
    }
}
