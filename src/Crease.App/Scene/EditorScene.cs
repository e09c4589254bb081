/*
 * Wires up the levels that players make, from the store that keeps them to the screen that draws
 * them and the list that reaches them. Build creates the store and the play first, because both
 * the editor and the level list are handed them, then the editor, then the list controls, whose
 * make button opens the finished editor. Icon data and icon textures are loaded on demand and
 * passed around as delegates, so these parts share one copy. Build also turns events from the play
 * and the editor into toasts. The saved data, UI, paper and play aids areas must exist beforehand.
 */
using System.Numerics;
using Crease.Engine;
using GameComponents.LevelEditor;
using GameComponents.LevelMaking;
using GameComponents.Popups;
using GameComponents.Replay;

namespace Crease.App.Scene;

/// <summary>Levels players make: the kept levels and their file, the play of codes and trials, the editor screen, and the level list's tabs and buttons that reach them.</summary>
/// <remarks>
/// Built after the daily puzzle (it takes the same icons) and before the popup manager registers the popups. A made
/// level plays with a win path of its own, as a replay does, so the saved level index never moves.
/// </remarks>
internal static class EditorScene
{
    /// <summary>
    /// The order is a contract: onRefused passes a number that indexes this list, and each entry
    /// completes a "code-refused-" text name. Moving an entry pairs a refusal with the wrong
    /// message.
    /// </summary>
    private static readonly string[] _faultKinds = ["damaged", "other-version", "hostile", "unknown-icon", "not-proven"];

    /// <summary>Builds the editor and what it needs.</summary>
    public static EditorArea Build(SceneOptions options, SavedDataArea saved, UiArea ui, PaperArea paper, PlayAidsArea aids)
    {
        // Read on a worker thread the first time the editor or a code needs them (reading them all takes a while).
        var shelf = new Lazy<List<DailyIcon>>(() => DailyScene.LoadIcons(options), LazyThreadSafetyMode.ExecutionAndPublication);
        // The first call runs the load and a second thread asking meanwhile waits for the same
        // list. The result is kept even when it is empty, so a missing icons folder is not looked
        // for again through this delegate.
        Func<IReadOnlyList<DailyIcon>> icons = () => shelf.Value;
        // Holds null for names that gave no texture as well, so a failed name is tried only once.
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        Texture2D? IconTexture(string name)
        {
            // Tests for the key rather than for a non-null texture, since null is a valid
            // remembered answer.
            if (!textures.TryGetValue(name, out var texture))
            {
                var path = options.Content("icons", name);
                // The name has to pass as a plain file name before the disk is touched, because it
                // becomes part of a path. A name that fails, or a path that is not a regular file,
                // gives null.
                texture = DataFiles.IsPlainFileName(name) && SafeFiles.IsRegularFile(path) ? Texture2D.FromPng(path) : null;
                textures[name] = texture;
            }
            return texture;
        }

        // The store and the play sit on one scene object, apart from the editor's popup, so hiding
        // that popup does not deactivate them.
        var holder = new SceneObject("Made Levels");
        var made = holder.AddComponent<MadeLevels>();
        var play = holder.AddComponent<MadeLevelPlay>(p =>
        {
            p.levelGenerator = paper.LevelGenerator;
            p.levelIndex = saved.LevelIndex;
            p.madeLevels = made;
            p.icons = icons;
            p.makeTemplate = file => paper.MakeTemplate("made", file);
        });

        // The skip aid was built before this play existed, so the link is filled in here instead
        // of when the aid was made.
        aids.Skip.madeLevelPlay = play;
        // The IsValueCreated delegate lets the screen ask whether the icons are ready without
        // starting the load, which calling icons would do.
        var editor = BuildEditor(ui, icons, () => shelf.IsValueCreated, IconTexture, made, play);
        AddToLevelList(ui, aids.LevelList, editor, made, play, IconTexture);

        LevelTitleScene.NameWhilePlayed(ui, saved, "made-title", play.onStarted, play.onEnded);

        var toasts = ui.ToastEvent;
        var opening = ui.Texts["code-opening"];
        play.onOpening.Bind(toasts, t => t.InvokeEventShowToast(opening.GetText() ?? ""));
        // Built in the order of _faultKinds, so the same number picks the kind and its text.
        var refusals = _faultKinds.Select(k => ui.Texts["code-refused-" + k]).ToArray();
        // Clamping keeps an unexpected number from throwing: with five kinds, -1 shows the
        // "damaged" text and 7 becomes 4, "not-proven".
        play.onRefused.Bind(toasts, (t, kind) => t.InvokeEventShowToast(refusals[Math.Clamp(kind, 0, refusals.Length - 1)].GetText() ?? ""));
        var published = ui.Texts["editor-published"];
        editor.onPublished.Bind(toasts, (t, _) => t.InvokeEventShowToast(published.GetText() ?? ""));
        var copied = ui.Texts["toast-code-copied"];
        editor.onCopied.Bind(toasts, t => t.InvokeEventShowToast(copied.GetText() ?? ""));
        var pinning = ui.Texts["editor-pin-hint"];
        editor.onPinning.Bind(toasts, t => t.InvokeEventShowToast(pinning.GetText() ?? ""));
        var cannotTry = ui.Texts["editor-cannot-try"];
        editor.onCannotTry.Bind(toasts, t => t.InvokeEventShowToast(cannotTry.GetText() ?? ""));

        // Without a start code no component is added, so a normal start carries nothing extra.
        if (options.PlayCode is { } code)
        {
            new SceneObject("Play Code At Start").AddComponent<PlayCodeAtStart>(s =>
            {
                s.levelGenerator = paper.LevelGenerator;
                s.madeLevelPlay = play;
                s.code = code;
            });
        }
        return new EditorArea(made, play, editor);
    }

    /// <summary>
    /// Builds the popup from top to bottom on one card, then hands the finished widgets to the
    /// screen component and hides the popup as the last step. The positions are offsets within the
    /// card, with larger y higher up.
    /// </summary>
    private static LevelEditorScreen BuildEditor(UiArea ui, Func<IReadOnlyList<DailyIcon>> icons, Func<bool> iconsRead, Func<string, Texture2D?> iconTexture, MadeLevels made, MadeLevelPlay play)
    {
        var root = PaperCraftUi.Stretched("Level Editor Popup", ui.PopupRoot);
        var dimmer = PaperCraftUi.Backdrop(root);
        var card = PaperCraftUi.Card(root, "Card", new Vector2(520, 940));
        var texts = ui.Texts;
        Label Text(string name, string text, float y, float size = 22, float height = 32)
            => PaperCraftUi.Localized(card, name, texts[text], new Vector2(0, y), new Vector2(490, height), size, PaperCraftUi.Ink);
        Label Plain(string name, float y, float size = 20, float height = 28)
            => PaperCraftUi.Caption(card, name, new Vector2(0, y), new Vector2(490, height), size, PaperCraftUi.Ink);
        // Adds " Button" to the scene object's name, and falls back to the sand colour when no
        // fill is given.
        Button Small(string name, string text, float x, float y, float width = 116, Color? fill = null)
            => PaperCraftUi.Button(card, name + " Button", texts[text], new Vector2(x, y), new Vector2(width, 40), fill ?? PaperCraftUi.SandColor, ui.Press, 17);

        Text("Title", "editor-title", 440, 30, 44);
        // Added before the buttons because their click handlers bind to it. Its labels and other
        // references stay unset until the block near the end of this method.
        var screen = root.SceneObject.AddComponent<LevelEditorScreen>(s => s.dimmer = dimmer);
        var close = PaperCraftUi.Button(card, "Close Editor Button", texts["close"], new Vector2(200, 440), new Vector2(96, 40), PaperCraftUi.QuietColor, ui.Press, 17);
        close.OnClick.Bind(screen, static s => s.Close());

        // The sheets, in two rows of four (the last: a sheet drawn corner by corner).
        string[] sheetTexts = [.. EditorShapes.Names.Select(n => "editor-sheet-" + n), "editor-polygon"];
        for (var i = 0; i < sheetTexts.Length; i++)
        {
            // Column is i % 4 and row is i / 4. For i = 5 that is column 1, row 1, so x = -186 +
            // 124 = -62 and y = 390 - 48 = 342.
            var (x, y) = (-186 + ((i % 4) * 124), 390 - ((i / 4) * 48));
            var button = Small("Sheet " + (i < EditorShapes.Names.Count ? EditorShapes.Names[i] : "polygon"), sheetTexts[i], x, y);
            if (i < EditorShapes.Names.Count)
            {
                // Taken into a local inside the loop, since a lambda that captured i would see its
                // final value by the time of a click.
                var name = EditorShapes.Names[i];
                button.OnClick.Bind(screen, s => s.ChooseSheet(name));
            }
            else
            {
                button.OnClick.Bind(screen, static s => s.DrawPolygon());
            }
        }
        var previous = PaperCraftUi.Button(card, "Previous Icon Button", "<", new Vector2(-186, 292), new Vector2(56, 40), PaperCraftUi.SandColor, ui.Press, 22);
        previous.OnClick.Bind(screen, static s => s.NextIcon(-1));
        var next = PaperCraftUi.Button(card, "Next Icon Button", ">", new Vector2(-62, 292), new Vector2(56, 40), PaperCraftUi.SandColor, ui.Press, 22);
        next.OnClick.Bind(screen, static s => s.NextIcon(1));
        var iconBox = PaperCraftUi.Box(card, "Icon", new Vector2(-124, 292), new Vector2(48, 48));
        var iconImage = iconBox.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // The helper centres its label across the card, so the next two lines shift and narrow it
        // to sit to the right of the icon picker.
        var hint = Plain("Hint", 292, 16, 40);
        ((RectTransform)hint.Transform).AnchoredPosition = new Vector2(110, 292);
        ((RectTransform)hint.Transform).SizeDelta = new Vector2(270, 44);

        // Takes its size from the screen's own constant, so the box follows if the picture size
        // changes.
        var sheetBox = PaperCraftUi.Box(card, "Editor Sheet", new Vector2(0, 40), new Vector2(LevelEditorScreen.PictureSize, LevelEditorScreen.PictureSize));
        var sheetImage = sheetBox.SceneObject.AddComponent<Image>();
        sheetBox.SceneObject.AddComponent<EditorSheetInput>(i => i.screen = screen);
        var numbers = new List<Label>();
        // Makes as many labels as a code can have lines, so the screen can reuse them instead of
        // creating labels while the player draws.
        for (var i = 0; i < LevelCode.MaxLines; i++)
        {
            var number = PaperCraftUi.Caption(sheetBox, "Line Number", Vector2.Zero, new Vector2(26, 26), 18, PaperCraftUi.AccentColor);
            // Keeps the number from catching pointer input meant for the sheet beneath it.
            number.RaycastTarget = false;
            numbers.Add(number);
        }

        Small("Lines", "editor-lines", -200, -208, 92).OnClick.Bind(screen, static s => s.UseLines());
        Small("Pin", "editor-pin", -100, -208, 100).OnClick.Bind(screen, static s => s.FoldToPin());
        Small("Undo", "editor-undo", 0, -208, 92).OnClick.Bind(screen, static s => s.Undo());
        Small("Redo", "editor-redo", 100, -208, 92).OnClick.Bind(screen, static s => s.Redo());
        Small("Try", "editor-try", 200, -208, 92, PaperCraftUi.AccentColor).OnClick.Bind(screen, static s => s.Try());

        var orders = Plain("Orders", -250);
        var wrong = Plain("Wrong", -278, 18);
        var deadEnds = Plain("Dead Ends", -304, 18);
        var difficulty = Plain("Difficulty", -330, 18);
        var guess = Plain("Guess", -356, 18);
        var fault = Plain("Fault", -386, 20);
        // Shares its row with Publish and Copy Code and overlaps both: it spans x -90 to 90, while
        // they span -190 to -10 and 10 to 190. It must not be visible together with either.
        var showOrder = Small("Show Order", "editor-show-order", 0, -420, 180);
        showOrder.OnClick.Bind(screen, static s => s.ShowOrder());
        var publish = Small("Publish", "editor-publish", -100, -420, 180, PaperCraftUi.AccentColor);
        publish.OnClick.Bind(screen, static s => s.Publish());
        var copy = Small("Copy Code", "editor-copy", 100, -420, 180);
        copy.OnClick.Bind(screen, static s => s.Copy());
        var code = Plain("Code", -452, 12, 24);

        screen.sheetImage = sheetImage;
        screen.iconImage = iconImage;
        screen.ordersLabel = orders;
        screen.wrongLabel = wrong;
        screen.deadEndsLabel = deadEnds;
        screen.difficultyLabel = difficulty;
        screen.guessLabel = guess;
        screen.faultLabel = fault;
        screen.codeLabel = code;
        screen.hintLabel = hint;
        // The screen gets the scene objects of these three buttons, not the Button components,
        // which is what switching them on and off needs.
        screen.showOrderButton = showOrder.SceneObject;
        screen.publishButton = publish.SceneObject;
        screen.copyButton = copy.SceneObject;
        screen.lineNumbers = numbers;
        screen.madeLevels = made;
        screen.madeLevelPlay = play;
        screen.icons = icons;
        screen.iconsRead = iconsRead;
        screen.iconTexture = iconTexture;
        // Every text the screen writes itself, asked for here so the scene names each one it shows.
        string[] written = ["editor-proving", "editor-orders", "editor-wrong-plain", "editor-wrong-not-plain", "editor-dead-ends", "editor-difficulty",
            "editor-guess", "editor-ready", "editor-lines-hint", "editor-polygon-hint",
            .. Enum.GetValues<LevelFaultKind>().Where(k => k != LevelFaultKind.None).Select(k => "editor-fault-" + LevelEditorScreen.FaultName(k))];
        // ToDictionary throws on a repeated key, so a name may be listed only once and fault names
        // must differ from one another.
        var lookup = written.ToDictionary(n => n, n => texts[n], StringComparer.Ordinal);
        // A name missing from the list above yields null, so a new text used by the screen has to
        // be added there. GetText runs at each call, not once at build time.
        screen.words = name => lookup.TryGetValue(name, out var text) ? text.GetText() : null;
        // Hidden only after the references are set, so the screen is complete before anything
        // opens it.
        root.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>The level list's tabs (won, made here, opened) and its two buttons: make a level, open the code on the clipboard.</summary>
    private static void AddToLevelList(UiArea ui, PopupLevelList list, LevelEditorScreen editor, MadeLevels made, MadeLevelPlay play, Func<string, Texture2D?> iconTexture)
    {
        // Falls back to the list's own transform when it has no child called "Card".
        var card = list.Transform.Find("Card") ?? list.Transform;
        var texts = ui.Texts;
        string[] tabs = ["levels-won-tab", "levels-made-here", "levels-opened"];
        var tabButtons = new List<Button>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy for the click handler; capturing i would make all three tabs ask for tab 3,
            // which does not exist.
            var tab = i;
            var button = PaperCraftUi.Button(card, "Tab " + tabs[i] + " Button", texts[tabs[i]], new Vector2(-140 + (i * 140), 200), new Vector2(130, 42), PaperCraftUi.SandColor, ui.Press, 18);
            button.OnClick.Bind(list, l => l.ShowTab(tab));
            tabButtons.Add(button);
        }
        // Recolours the tabs whenever the list reports the one shown, so the highlight follows the
        // list's state and not the click. An index outside 0 to 2 leaves them all sand.
        list.onTabShown.Bind(list, (_, shown) =>
        {
            for (var i = 0; i < tabButtons.Count; i++)
            {
                var fill = i == shown ? PaperCraftUi.AccentColor : PaperCraftUi.SandColor;
                if (tabButtons[i].TargetGraphic is { } graphic)
                    graphic.Color = fill;
                // The caption colour is derived from the new fill, so it has to change along with
                // it to suit the background.
                if (tabButtons[i].Transform.Find("Caption")?.SceneObject.GetComponent<Label>() is { } caption)
                    caption.Color = PaperCraftUi.CaptionOn(fill);
            }
        });
        var make = PaperCraftUi.Button(card, "Make Level Button", texts["levels-make"], new Vector2(-110, -176), new Vector2(200, 52), PaperCraftUi.AccentColor, ui.Press, 20);
        make.OnClick.Bind(list, l => l.Close());
        // A second handler on the same click: the list closes and the editor opens.
        make.OnClick.Bind(editor, static e => e.Open());
        var open = PaperCraftUi.Button(card, "Open Code Button", texts["levels-open-code"], new Vector2(110, -176), new Vector2(200, 52), PaperCraftUi.SandColor, ui.Press, 20);
        var none = texts["code-none"];
        var toasts = ui.ToastEvent;
        open.OnClick.Bind(list, l =>
        {
            var code = Clipboard.GetText();
            // A blank clipboard only shows a toast and leaves the list open, so the player can
            // copy a code and press again.
            if (string.IsNullOrWhiteSpace(code))
            {
                toasts.InvokeEventShowToast(none.GetText() ?? "");
                return;
            }
            // The list closes before the code is judged. The text goes on as it was read,
            // untrimmed, and a refusal is reported through the toast bound to onRefused in Build.
            l.Close();
            play.OpenCode(code);
        });
        // Both notes use the same place and size and start hidden, so the list should show at most
        // one at a time.
        Label Note(string name, string text)
        {
            var label = PaperCraftUi.Localized(card, name, texts[text], new Vector2(0, 10), new Vector2(400, 120), 28, PaperCraftUi.Ink);
            label.SceneObject.SetActive(false);
            return label;
        }
        list.emptyMadeNote = Note("Empty Made", "levels-made-empty").SceneObject;
        list.emptyOpenedNote = Note("Empty Opened", "levels-opened-empty").SceneObject;
        list.madeLevels = made;
        list.madeLevelPlay = play;
        list.iconTexture = iconTexture;
    }
}

/// <summary>What the editor area made: the kept levels, the play of made levels and codes, the editor screen.</summary>
internal sealed record EditorArea(MadeLevels MadeLevels, MadeLevelPlay Play, LevelEditorScreen Editor);
