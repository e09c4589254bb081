using System.Numerics;
using Crease.Engine;

namespace Crease.Services.Share;

/// <summary>The share sheet drawn with the engine's UI: a paper card over a dimmed screen, with a title, the link, and the buttons "Copy link", "Save picture" and "Cancel".</summary>
/// <remarks>
/// The sheet is built on its own canvas, above the game's, the first time it is shown (and again if its objects
/// were destroyed), then only shown and hidden. A tap on the dimmed screen around the card cancels; "Save
/// picture" is greyed out when no picture is attached. The back key (Escape) cancels too. Main thread only.
/// </remarks>
public sealed class CanvasSharePresenter : ISharePresenter
{
    /// <summary>The sorting order of the sheet's canvas: above the game's canvases and popups.</summary>
    public const int CanvasSortingOrder = 900;

    private static readonly (ShareTarget Target, string Name, string English)[] _captions =
    [
        (ShareTarget.CopyLink, "share-copy-link", "Copy link"),
        (ShareTarget.SavePicture, "share-save-picture", "Save picture"),
        (ShareTarget.Cancel, "cancel", "Cancel"),
    ];

    private static readonly Color _shade = new(0.12f, 0.09f, 0.06f, 0.45f);
    private static readonly Color _paper = new(0.98f, 0.96f, 0.91f);
    private static readonly Color _ink = new(0.24f, 0.2f, 0.17f);
    private static readonly Color _mutedInk = new(0.40f, 0.35f, 0.30f);
    // The game's accent, dark enough for white type.
    private static readonly Color _accent = Color.FromBytes(184, 78, 40);
    private static readonly Color _quiet = new(0.91f, 0.87f, 0.79f);

    private SceneObject? _root;
    private Label? _title;
    private Label? _link;
    private Button? _savePicture;
    private Action<ShareTarget>? _choose;
    private bool _listensToBack;

    /// <summary>The font of the sheet's texts; the labels' default font when null.</summary>
    public Font? Font { get; set; }

    /// <summary>The sheet's words, in the game's language; read at every showing.</summary>
    public ServiceTexts Texts { get; } = new();

    /// <summary>The sheet's root object (with its canvas), once built.</summary>
    public SceneObject? Root => EngineObject.Exists(_root) ? _root : null;

    /// <summary>True while the sheet is on screen.</summary>
    public bool IsShowing => Root is { ActiveSelf: true };

    /// <summary>The button of a choice, once built, so that a player (or a test) can find and press it.</summary>
    public Button? ButtonFor(ShareTarget target)
        => Root?.Transform.Find("Card")?.Find(target.ToString())?.SceneObject.GetComponent<Button>();

    /// <inheritdoc/>
    public void Show(ShareSheetContent content, Action<ShareTarget> choose)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(choose);
        if (Root is null)
            Build();
        _title!.Text = string.IsNullOrWhiteSpace(content.Subject) ? Texts.Get("share", "Share") : content.Subject;
        foreach (var (target, name, english) in _captions)
            Caption(target).Text = Texts.Get(name, english);
        _link!.Text = LinkLines(content.Text);
        _savePicture!.Interactable = content.HasPicture;
        _choose = choose;
        _root!.SetActive(true);
        if (!_listensToBack)
        {
            Input.BackButtonPressed += OnBack;
            _listensToBack = true;
        }
    }

    /// <inheritdoc/>
    public void Hide()
    {
        _choose = null;
        Root?.SetActive(false);
        if (_listensToBack)
        {
            Input.BackButtonPressed -= OnBack;
            _listensToBack = false;
        }
    }

    private Label Caption(ShareTarget target) => ButtonFor(target)!.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!;

    private void OnBack() => Pick(ShareTarget.Cancel);

    /// <summary>A web address as shown on the sheet: a line of its own for the address's path and for each part of its query, so it never breaks inside a word.</summary>
    public static string LinkLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Uri.TryCreate(text, UriKind.Absolute, out _))
            return text;
        return text.Replace("?", "\n?", StringComparison.Ordinal).Replace("&", "\n&", StringComparison.Ordinal);
    }

    private void Pick(ShareTarget target)
    {
        var choose = _choose;
        if (choose is null)
            return;
        _choose = null;
        choose(target);
    }

    private void Build()
    {
        var root = RectTransform.NewObject("ShareSheet");
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<CanvasScaler>();
        root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = CanvasSortingOrder;
            c.OwnsBackKey = true;
        });

        var shade = RectTransform.NewObject("Shade", root);
        shade.Stretch();
        var shadeImage = shade.SceneObject.AddComponent<Image>(i => i.Color = _shade);
        var shadeButton = shade.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = shadeImage;
            b.Transition = SelectableTransition.None;
        });
        shadeButton.OnClick.AddListener(() => Pick(ShareTarget.Cancel));

        // The card is the shade's sibling, not its child, so that a tap on the card does not cancel.
        var card = Box(root, "Card", Vector2.Zero, new Vector2(460, 470));
        card.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = _paper;
            i.CornerRadius = 28;
        });
        card.SceneObject.AddComponent<Shadow>(s =>
        {
            s.Offset = new Vector2(0, -8);
            s.Softness = 22;
        });

        _title = Text(Box(card, "Title", new Vector2(0, 185), new Vector2(400, 48)), 32, _ink);
        _link = Text(Box(card, "Link", new Vector2(0, 118), new Vector2(420, 72)), 16, _mutedInk);

        AddButton(card, ShareTarget.CopyLink, "Copy link", new Vector2(0, 20), _accent, Color.White);
        _savePicture = AddButton(card, ShareTarget.SavePicture, "Save picture", new Vector2(0, -70), _quiet, _ink);
        AddButton(card, ShareTarget.Cancel, "Cancel", new Vector2(0, -160), _paper, _mutedInk);
        _root = root.SceneObject;
    }

    private Button AddButton(RectTransform card, ShareTarget target, string caption, Vector2 center, Color fill, Color textColor)
    {
        var rect = Box(card, target.ToString(), center, new Vector2(360, 66));
        var image = rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.CornerRadius = 33;
        });
        var button = rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
        button.OnClick.AddListener(() => Pick(target));
        var label = RectTransform.NewObject("Caption", rect);
        label.Stretch();
        Text(label, 26, textColor).Text = caption;
        return button;
    }

    private Label Text(RectTransform rect, float size, Color color) => rect.SceneObject.AddComponent<Label>(l =>
    {
        l.Font = Font;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = Alignment.MiddleCenter;
        l.Wrap = true;
    });

    private static RectTransform Box(RectTransform parent, string name, Vector2 center, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }
}
