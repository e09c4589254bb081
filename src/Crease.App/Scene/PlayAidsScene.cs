using System.Globalization;
using System.Numerics;
using AdsManager;
using Crease.Engine;
using GameComponents.Accessibility;
using GameComponents.DesktopControls;
using GameComponents.Hint;
using GameComponents.LevelView;
using GameComponents.Replay;
using GameComponents.Restart;
using GameComponents.SkipLevel;
using GameComponents.Tutorial;
using Packs.InterfaceObject;
using GameSplitLineView = GameComponents.SplitLineView.SplitLineView;
using GameComponents.Popups;

namespace Crease.App.Scene;

/// <summary>The player's aids: hint, restart, skip and replay buttons with their popups, the desktop keys, larger text and the first-level tutorial.</summary>
/// <remarks>
/// Built after the paper (it needs the generator and the camera) and before the popup manager registers the
/// popups. A replayed level has its own win path (<see cref="LevelReplay"/>): its win never reaches the
/// generator's game-win event, so the receivers bound there need not know about replays.
/// </remarks>
internal static class PlayAidsScene
{

    /// <summary>Builds the aids.</summary>
    /// <remarks>
    /// <c>templates</c>: The inactive root the level list's tile waits under.
    /// <c>dailyPuzzle</c>: Today's puzzle's play: skipping it goes back to the saved level.
    /// </remarks>
    public static PlayAidsArea Build(SceneOptions options, SceneObject templates, SavedDataArea saved, UiArea ui, PaperArea paper, AdsArea ads, GameComponents.Daily.DailyPuzzlePlay dailyPuzzle)
    {
        var scene = new Inputs(options, templates, saved, ui, paper);
        var hud = PaperCraftUi.Stretched("Play Buttons", ui.Canvas.Transform);
        hud.SetSiblingIndex(ui.PopupRoot.GetSiblingIndex());
        var leftButtons = PaperCraftUi.Stretched("Left", hud);
        var rightButtons = PaperCraftUi.Stretched("Right", hud);
        hud.SceneObject.AddComponent<PlayButtonRow>(r =>
        {
            r.canvas = ui.Canvas;
            r.left = leftButtons;
            r.right = rightButtons;
        });
        var replay = BuildReplay(scene);
        var hint = BuildHint(scene, hud, ads.Manager, ads.Controller);
        var restart = hud.SceneObject.AddComponent<RestartLevel>(r => r.levelGenerator = paper.LevelGenerator);
        CornerButton(scene, hud, "Restart", "restart", left: true, slot: 0).OnClick.Bind(restart, static r => r.Restart());
        // A skip passes a level without winning it: the list names it as skipped until a replay wins it.
        var skippedText = SharedAsset.Create<Packs.DataManager.SavedDataStringObject>("SkippedLevels", s =>
        {
            s.sourceData = new InterfaceObject<Packs.DataManager.IDataStorage>(scene.Saved.Storage);
            s.dataKey = "SkippedLevels";
            s.defaultValue = "";
        });
        var skipped = SharedAsset.Create<SkippedLevels>("Skipped Levels", s => s.saved = skippedText);
        replay.onReplayWon.Bind(skipped, static (s, index) => s.Remove(index));
        var list = BuildLevelList(scene, replay, skipped);
        CornerButton(scene, hud, "Levels", "levels", left: true, slot: 1).OnClick.Bind(list, static p => p.Open());
        var skip = BuildSkip(scene, hud, ads.Manager, replay, dailyPuzzle);
        skip.onLevelSkipped.Bind(skipped, static (s, index) => s.Add(index));
        var skipButton = CornerButton(scene, hud, "Skip", "skip", left: false, slot: 1);
        skipButton.OnClick.Bind(skip, static s => s.AskSkip());
        VideoBadge(scene, skipButton);
        var hintButton = CornerButton(scene, hud, "Hint", "hint", left: false, slot: 0);
        hintButton.OnClick.Bind(hint, static h => h.RequestHint());
        var hintBadge = VideoBadge(scene, hintButton);
        hintBadge.SetActive(false);
        hint.onFreeHintReady.Bind(hintBadge, static b => b.SetActive(false));
        hint.onPaidHintReady.Bind(hintBadge, static b => b.SetActive(true));

        var largerText = saved.LargerText;
        ui.Canvas.SceneObject.AddComponent<LargerTextView>(v => v.largerText = largerText);
        BuildTutorial(scene);
        return new PlayAidsArea(replay, hint, restart, skip, list) { LeftButtons = leftButtons };
    }

    /// <summary>The desktop keys: the play aids' hint and restart, and the popups (Escape closes the top one or opens the settings).</summary>
    /// <remarks>Made once the popup manager is: it registers the aids' popups, and the keys need it.</remarks>
    public static DesktopControls BuildKeys(PaperArea paper, PlayAidsArea aids, PopupsArea popups, UiArea ui)
    {
        var settings = ui.Settings;
        return new SceneObject("Desktop Controls").AddComponent<DesktopControls>(d =>
        {
            d.levelGenerator = paper.LevelGenerator;
            d.hint = aids.Hint;
            d.restart = aids.Restart;
            d.popupManager = popups.Manager;
            d.settingsPopup = settings;
        });
    }

    /// <summary>What the helpers below read.</summary>
    private sealed record Inputs(SceneOptions Options, SceneObject Templates, SavedDataArea Saved, UiArea Ui, PaperArea Paper)
    {
        public string Content(params string[] parts) => Options.Content(parts);
    }

    /// <summary>
    /// Replays use the same generator, saved index and level store as normal play. The label
    /// handler adds one to the zero-based index, so index 0 reads "1"; adding 1L does the sum in
    /// long, so even the largest int would not wrap.
    /// </summary>
    private static LevelReplay BuildReplay(Inputs scene)
    {
        var replay = new SceneObject("Level Replay").AddComponent<LevelReplay>(r =>
        {
            r.levelGenerator = scene.Paper.LevelGenerator;
            r.levelIndex = scene.Saved.LevelIndex;
            r.levelStore = new InterfaceObject<ILevelStore>(scene.Paper.LevelStore);
        });
        // The HUD names the level on screen: the replayed one while a replay lasts, then the saved one again.
        replay.onReplayStarted.Bind(scene.Ui.LevelLabel, static (view, index) => view.SetAString((index + 1L).ToString(CultureInfo.InvariantCulture)));
        var levelIndex = scene.Saved.LevelIndex;
        // The saved index is read inside the handler, so the label shows its value at the moment
        // the replay ends, not the one it had at build time. The captured local is why this lambda
        // cannot be static.
        replay.onReplayEnded.Bind(scene.Ui.LevelLabel, view => view.SetAString(levelIndex.GetValueString()));
        return replay;
    }

    private static Hint BuildHint(Inputs scene, RectTransform hud, Packs.AdsManager.AdsManager? ads, GameComponents.AdsController.AdsController? adsController)
    {
        var shaders = scene.Content("shaders");
        var look = LineLooks.Hint;
        var material = new Material(Shader.FromFiles(shaders, "strip", transparent: true), "Hint Line") { RenderQueue = 3050 };
        material.Properties.SetColor("_Color", look.Color);
        material.Properties.SetFloat("_DashFraction", look.DashFraction);
        material.Properties.SetFloat("_DepthBias", 0.02f);
        var spotMaterial = new Material(Shader.FromFiles(shaders, "strip", transparent: true), "Hint Spot") { RenderQueue = 3050 };
        spotMaterial.Properties.SetColor("_Color", look.Color);
        spotMaterial.Properties.SetFloat("_DashFraction", 1f);
        spotMaterial.Properties.SetFloat("_DepthBias", 0.02f);
        spotMaterial.Properties.SetTexture("_MainTex", Ring());

        var pulseObject = new SceneObject("Hint Pulse");
        var line = Strip(pulseObject, "Hint Line", material, look.Width, look.LoopUnit);
        var spot = Strip(pulseObject, "Hint Spot", spotMaterial, 0.3f, 0.3f);
        var pulse = pulseObject.AddComponent<HintPulseView>(p =>
        {
            p.lineStrip = line;
            p.spotStrip = spot;
            p.color = look.Color;
        });
        var reward = hud.SceneObject.AddComponent<ButtonReward>(b => b.adsManager = ads);
        var hint = hud.SceneObject.AddComponent<Hint>(h =>
        {
            h.levelGenerator = scene.Paper.LevelGenerator;
            h.pulseView = pulse;
            h.buttonReward = reward;
            h.adsController = adsController;
        });
        reward.onRewardSuccess.Bind(hint, static h => h.GrantHint());
        NotReadyToast(scene, reward);
        // Said as well as drawn: a line to fold next, or a spot to click to take back a fold that leads nowhere.
        var toasts = scene.Ui.ToastEvent;
        var foldNext = scene.Ui.Texts["hint-fold"];
        var unfold = scene.Ui.Texts["hint-unfold"];
        hint.onHintShown.Bind(toasts, (t, lineIndex) => t.InvokeEventShowToast((lineIndex < 0 ? unfold : foldNext).GetText() ?? ""));
        return hint;
    }

    private static SkipLevel BuildSkip(Inputs scene, RectTransform hud, Packs.AdsManager.AdsManager? ads, LevelReplay replay, GameComponents.Daily.DailyPuzzlePlay dailyPuzzle)
    {
        var card = PopupCard(scene, "Skip Level Popup", out var root, out var dimmer, 360);
        Text(scene, card, "Question", "skip-body", 30, new Vector2(0, 70), new Vector2(400, 140));
        var watch = CardButton(scene, card, "Watch", "skip-watch", new Vector2(0, -48), PaperCraftUi.AccentColor);
        var cancel = CardButton(scene, card, "Cancel", "cancel", new Vector2(0, -122), PaperCraftUi.QuietColor);
        var reward = watch.SceneObject.AddComponent<ButtonReward>(b => b.adsManager = ads);
        var popup = root.SceneObject.AddComponent<PopupSkipLevel>(p =>
        {
            p.dimmer = dimmer;
            p.buttonReward = reward;
        });
        watch.OnClick.Bind(popup, static p => p.Watch());
        cancel.OnClick.Bind(popup, static p => p.Cancel());
        reward.onRewardSuccess.Bind(popup, static p => p.OnRewardSuccess());
        NotReadyToast(scene, reward);
        return hud.SceneObject.AddComponent<SkipLevel>(s =>
        {
            s.levelGenerator = scene.Paper.LevelGenerator;
            s.levelIndex = scene.Saved.LevelIndex;
            s.levelReplay = replay;
            s.dailyPuzzle = dailyPuzzle;
            s.confirmPopup = popup;
        });
    }

    private static PopupLevelList BuildLevelList(Inputs scene, LevelReplay replay, SkippedLevels skipped)
    {
        // Room under the title for the tabs (won, made here, opened) and above the close button for the editor's two buttons.
        var card = PopupCard(scene, "Level List Popup", out var root, out var dimmer, 640);
        Text(scene, card, "Title", "levels-title", 36, new Vector2(0, 266), new Vector2(420, 60));
        var viewport = RectTransform.NewObject("Viewport", card);
        viewport.SizeDelta = new Vector2(420, 300);
        viewport.AnchoredPosition = new Vector2(0, 10);
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));
        var content = RectTransform.NewObject("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 300);
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(96, 112);
            g.Spacing = new Vector2(12, 12);
            g.ColumnCount = 4;
            g.FitContentHeight = true;
            g.ChildAlignment = Alignment.UpperCenter;
        });
        viewport.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Horizontal = false;
            s.Vertical = true;
        });
        var empty = Text(scene, card, "Empty", "levels-empty", 28, new Vector2(0, 10), new Vector2(400, 120));
        var close = CardButton(scene, card, "Close", "close", new Vector2(0, -258), PaperCraftUi.QuietColor);

        var tile = RectTransform.NewObject("Level Tile", scene.Templates.Transform);
        tile.SizeDelta = new Vector2(96, 112);
        var tileImage = tile.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.CoverColor;
            i.CornerRadius = 16;
        });
        var picture = RectTransform.NewObject("Picture", tile);
        picture.AnchoredPosition = new Vector2(0, 12);
        picture.SizeDelta = new Vector2(72, 72);
        var pictureImage = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var number = RectTransform.NewObject("Number", tile);
        number.AnchoredPosition = new Vector2(0, -40);
        number.SizeDelta = new Vector2(90, 30);
        var numberLabel = number.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = 24;
            l.Alignment = Alignment.MiddleCenter;
            l.Color = PaperCraftUi.Ink;
        });
        var mark = Text(scene, tile, "Skipped", "level-skipped", 20, new Vector2(0, 12), new Vector2(90, 72));
        mark.Color = PaperCraftUi.MutedColor;
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        var tileButton = WithTemplates(tile.SceneObject.AddComponent<Button>(b => b.TargetGraphic = tileImage), scene.Ui.Press);
        var item = tile.SceneObject.AddComponent<LevelListItem>(t =>
        {
            t.numberLabel = numberLabel;
            t.picture = pictureImage;
            t.skippedMark = mark.SceneObject;
        });
        tileButton.OnClick.Bind(item, static t => t.Choose());

        var popup = root.SceneObject.AddComponent<PopupLevelList>(p =>
        {
            p.dimmer = dimmer;
            p.levelReplay = replay;
            p.skippedLevels = skipped;
            p.content = content;
            p.itemTemplate = item;
            p.emptyNote = empty.SceneObject;
        });
        close.OnClick.Bind(popup, static p => p.Close());
        return popup;
    }

    private static void BuildTutorial(Inputs scene)
    {
        var path = scene.Content("ui", "pointing-hand.png");
        if (!SafeFiles.IsRegularFile(path))
        {
            Log.Error($"No tutorial hand at {path}; the first level plays without it.");
            return;
        }
        var hand = RectTransform.NewObject("Tutorial Hand", scene.Ui.Canvas.Transform);
        hand.SetSiblingIndex(scene.Ui.PopupRoot.GetSiblingIndex());
        hand.AnchorMin = hand.AnchorMax = Vector2.Zero;
        hand.Pivot = new Vector2(0.43f, 0.94f); // the fingertip of the picture
        hand.SizeDelta = new Vector2(110, 110);
        var picture = UiPicture(path);
        hand.SceneObject.AddComponent<Image>(i =>
        {
            i.Texture = picture;
            i.RaycastTarget = false;
        });
        scene.Ui.Canvas.SceneObject.AddComponent<TutorialHand>(t =>
        {
            t.levelGenerator = scene.Paper.LevelGenerator;
            t.levelIndex = scene.Saved.LevelIndex;
            t.targetCamera = scene.Paper.MainCamera;
            t.canvas = scene.Ui.Canvas;
            t.hand = hand;
            t.popupEvent = scene.Ui.PopupEvent;
        });
    }

    /// <summary>A round button in the row under the level label: on the left slot 0 at the screen's edge, slot 1 beside it; on the right one slot further in.</summary>
    private static Button CornerButton(Inputs scene, RectTransform hud, string name, string glyph, bool left, int slot)
        => RowButton(scene.Options, scene.Ui, hud, name, glyph, left, slot);

    /// <summary>A round button in the play row (<paramref name="hud"/>, the play buttons' root), named NAME + " Button", with the glyph <c>ui/GLYPH.png</c>; slots as <see cref="CornerButton"/>'s.</summary>
    internal static Button RowButton(SceneOptions options, UiArea ui, RectTransform hud, string name, string glyph, bool left, int slot)
    {
        var rect = RectTransform.NewObject(name + " Button", hud.GetChild(left ? 0 : 1));
        rect.AnchorMin = rect.AnchorMax = new Vector2(left ? 0 : 1, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // The settings button owns the top-right corner above the row: the right-hand buttons start one slot in.
        var x = 44 + ((left ? slot : slot + 1) * 76);
        rect.AnchoredPosition = new Vector2(left ? x : -x, -146);
        rect.SizeDelta = new Vector2(64, 64);
        var image = rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.CardColor;
            i.CornerRadius = 32;
        });
        rect.SceneObject.AddComponent<Shadow>(s =>
        {
            s.Color = new Color(0.25f, 0.18f, 0.1f, 0.25f);
            s.Offset = new Vector2(0, -3);
            s.Softness = 8;
        });
        Picture(options, rect, "Glyph", glyph, Vector2.Zero, new Vector2(38, 38));
        return WithTemplates(rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image), ui.Press);
    }

    /// <summary>The small film badge on a button whose use costs a video.</summary>
    private static SceneObject VideoBadge(Inputs scene, Button button)
    {
        // The cast holds because RowButton builds its buttons on a RectTransform. Centred at (22,
        // -22) and 28 wide, the badge reaches 36 from the button's centre, 4 past its edge at the
        // lower right.
        var badge = Picture(scene, (RectTransform)button.Transform, "Video Badge", "video", new Vector2(22, -22), new Vector2(28, 28));
        return badge.SceneObject;
    }

    private static Image Picture(Inputs scene, RectTransform parent, string name, string file, Vector2 position, Vector2 size)
        => Picture(scene.Options, parent, name, file, position, size);

    private static Image Picture(SceneOptions options, RectTransform parent, string name, string file, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var path = options.Content("ui", file + ".png");
        return rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Texture = UiPicture(path);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    /// <summary>The picture at <paramref name="path"/>, or none (with a warning) when it is missing, not a PNG or too large: the widget then shows its text alone.</summary>
    private static Texture2D? UiPicture(string path)
    {
        if (!SafeFiles.IsRegularFile(path))
            return null;
        try
        {
            return Texture2D.FromPng(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot load the picture {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A popup's dimmed backdrop and its centred card; the popup component goes on <paramref name="root"/>.</summary>
    private static RectTransform PopupCard(Inputs scene, string name, out RectTransform root, out Image dimmer, float height)
    {
        root = PaperCraftUi.Stretched(name, scene.Ui.PopupRoot);
        // The backdrop is made before the card so that the card, the later sibling, is drawn over
        // it.
        dimmer = PaperCraftUi.Backdrop(root);
        return PaperCraftUi.Card(root, "Card", new Vector2(460, height));
    }

    /// <summary>
    /// The text argument is a key into the interface texts, such as "skip-body", not the words to
    /// show.
    /// </summary>
    private static Label Text(Inputs scene, RectTransform parent, string name, string text, float size, Vector2 position, Vector2 box)
        => PaperCraftUi.Localized(parent, name, scene.Ui.Texts[text], position, box, size, PaperCraftUi.Ink);

    private static Button CardButton(Inputs scene, RectTransform card, string name, string text, Vector2 position, Color fill)
        => PaperCraftUi.Button(card, name + " Button", scene.Ui.Texts[text], position, new Vector2(300, 60), fill, scene.Ui.Press, 28);

    /// <summary>Gives <paramref name="button"/> the press sound and the squeeze every button carries.</summary>
    private static Button WithTemplates(Button button, Packs.Popup.ButtonTemplateHelper.ButtonTemplateElement[] press)
    {
        button.SceneObject.AddComponent<Packs.Popup.ButtonTemplateHelper.ButtonTemplateHelper>(h => h.elements = press);
        return button;
    }

    /// <summary>A reward button that finds no video ready says so in a toast.</summary>
    private static void NotReadyToast(Inputs scene, ButtonReward reward)
    {
        var toasts = scene.Ui.ToastEvent;
        var text = scene.Ui.Texts["toast-video-not-ready"];
        // GetText runs when the event fires, not when it is bound, so the toast uses the wording
        // current at that moment. A null text becomes an empty string.
        reward.onRewardFailedOpen.Bind(toasts, (t) => t.InvokeEventShowToast(text.GetText() ?? ""));
    }

    internal static GameSplitLineView Strip(SceneObject parent, string name, Material material, float width, float loopUnit)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        var strip = obj.AddComponent<GameSplitLineView>(s =>
        {
            s.width = width;
            s.loopUnit = loopUnit;
            s.meshFilter = filter;
            s.meshRenderer = renderer;
        });
        obj.SetActive(false);
        return strip;
    }

    /// <summary>A target for the unfold spot: a ring and a dot in the hint's colour, each edged in dark ink so it reads on any picture.</summary>
    private static Texture2D Ring()
    {
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the texture's centre, in units of half the
                // side: near 0 in the middle, 1 at the middle of an edge, about 1.4 in the
                // corners. The first matching band wins, so the limits must stay in ascending
                // order. Pixel (0, 47) gives about 0.99 and falls in the clear outer border.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Distance bands from the centre: dot, its edge, gap, ring edge, ring, ring edge.
                var (shade, alpha) = d switch
                {
                    < 0.24f => (1f, 1f),
                    < 0.32f => (0.2f, 1f),
                    < 0.5f => (1f, 0f),
                    < 0.58f => (0.2f, 1f),
                    < 0.82f => (1f, 1f),
                    < 0.94f => (0.2f, 1f),
                    _ => (1f, 0f),
                };
                // Rows follow one another with four bytes per pixel: x = 1, y = 2 starts at (2 *
                // 96 + 1) * 4 = 772.
                var i = ((y * size) + x) * 4;
                // Shade 1 becomes 255 and 0.2 becomes 51. The pixels are plain grey because the
                // hint's colour comes from the spot material's _Color, not from this texture.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)(shade * 255);
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }
        return Texture2D.FromPixels("Hint Spot", size, size, pixels);
    }
}

/// <summary>What the play-aids area made.</summary>
/// <remarks>
/// <c>Replay</c>: The replay of won levels, with the win path of its own.
/// </remarks>
internal sealed record PlayAidsArea(LevelReplay Replay, Hint Hint, RestartLevel Restart, SkipLevel Skip, PopupLevelList LevelList)
{
    /// <summary>The row's left-hand group, which moves up beside the level label on a wide screen.</summary>
    public required RectTransform LeftButtons { get; init; }
}
