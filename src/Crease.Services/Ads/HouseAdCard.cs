using System.Globalization;
using System.Numerics;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The full-screen house ad: a paper card over a dimmed screen that swallows every tap, with a close button that appears after a while and, on a rewarded card, a progress bar to the reward.</summary>
/// <remarks>
/// Lives on the root of its own canvas, which is active only while a card shows. Time is game time, so the
/// card stands still while the app is paused. "Watched to the end" is reported once, on the main thread,
/// before "closed": for a rewarded card when the bar fills, for the others when the close button appears.
/// </remarks>
internal sealed class HouseAdCard : Component
{
    private const float CardWidth = 460;
    private const float CardHeight = 620;
    private const float ScreenMargin = 24;
    private const float ProgressY = -194;
    private const float StatusY = -236;

    private RectTransform _cardRect = null!;
    private Label _headline = null!;
    private Label _body = null!;
    private Label _status = null!;
    private SceneObject _themesArt = null!;
    private SceneObject _remindersArt = null!;
    private Image _artBackdrop = null!;
    private SceneObject _progress = null!;
    private RectTransform _progressFill = null!;
    private Button _closeButton = null!;

    private AdFormat _format;
    private double _elapsed;
    private double _closeAfter;
    private double _rewardAfter;
    private bool _watched;
    private float _progressShown;
    private (int SecondsLeft, bool Closable, bool Watched) _statusShown = (-1, false, false);
    private Action? _onWatchedToEnd;
    private Action? _onClosed;
    private Label _badgeText = null!;
    private ServiceTexts _texts = new();

    /// <summary>True while a card is on screen.</summary>
    public bool IsShowing => _onClosed is not null;

    /// <summary>The format of the card on screen.</summary>
    public AdFormat Format => _format;

    /// <summary>The close button; active once the card may be closed.</summary>
    public Button CloseButton => _closeButton;

    /// <summary>True once the card may be closed.</summary>
    public bool Closable => IsShowing && (_elapsed >= _closeAfter || _watched);

    /// <summary>How far a rewarded card has run to its reward, 0 to 1; 0 for the other formats.</summary>
    public float RewardProgress => _format == AdFormat.Rewarded && IsShowing ? Fraction(_elapsed, _rewardAfter) : 0;

    /// <summary>The headline of the card on screen.</summary>
    public string Headline => _headline.Text;

    /// <summary>Builds the card's objects under <paramref name="root"/> (the canvas) and hides them.</summary>
    public static HouseAdCard Build(RectTransform root, Font? font)
    {
        var shade = RectTransform.NewObject("Shade", root);
        shade.Stretch();
        HouseAdStyle.Fill(shade, HouseAdStyle.Shade, 0);

        var card = HouseAdStyle.Box(root, "Card", Vector2.Zero, new Vector2(CardWidth, CardHeight));
        HouseAdStyle.Fill(card, HouseAdStyle.Paper, 36);
        HouseAdStyle.SoftShadow(card, new Vector2(0, -10), 28);

        var badge = HouseAdStyle.Box(card, "Ad Badge", new Vector2(-176, 272), new Vector2(64, 30));
        HouseAdStyle.Fill(badge, HouseAdStyle.Quiet, 15);
        var badgeText = RectTransform.NewObject("Text", badge);
        badgeText.Stretch();
        var badgeLabel = HouseAdStyle.Text(badgeText, font, 18, HouseAdStyle.MutedInk);

        var art = HouseAdStyle.Box(card, "Art", new Vector2(0, 122), new Vector2(396, 240));
        var backdrop = HouseAdStyle.Fill(art, HouseAdStyle.ThemesBackdrop, 26);
        var (themes, reminders) = HouseAdStyle.Artwork(art, 1);

        var headline = HouseAdStyle.Text(HouseAdStyle.Box(card, "Headline", new Vector2(0, -44), new Vector2(410, 52)), font, 38, HouseAdStyle.Ink);
        var body = HouseAdStyle.Text(HouseAdStyle.Box(card, "Body", new Vector2(0, -114), new Vector2(396, 84)), font, 22, HouseAdStyle.MutedInk);

        var track = HouseAdStyle.Box(card, "Progress", new Vector2(0, ProgressY), new Vector2(340, 14));
        HouseAdStyle.Fill(track, HouseAdStyle.Quiet, 7);
        var fill = RectTransform.NewObject("Fill", track);
        fill.Stretch();
        HouseAdStyle.Fill(fill, HouseAdStyle.Accent, 7);

        var status = HouseAdStyle.Text(HouseAdStyle.Box(card, "Status", new Vector2(0, StatusY), new Vector2(420, 34)), font, 20, HouseAdStyle.MutedInk);

        var close = HouseAdStyle.Box(card, "Close", new Vector2(184, 268), new Vector2(56, 56));
        var closeImage = HouseAdStyle.Fill(close, HouseAdStyle.Quiet, 28);
        var closeButton = close.SceneObject.AddComponent<Button>(b => b.TargetGraphic = closeImage);
        var cross = RectTransform.NewObject("Cross", close);
        cross.Stretch();
        HouseAdStyle.Text(cross, font, 38, HouseAdStyle.Ink).Text = "×";

        var view = root.SceneObject.AddComponent<HouseAdCard>(c =>
        {
            c._cardRect = card;
            c._headline = headline;
            c._body = body;
            c._status = status;
            c._themesArt = themes;
            c._remindersArt = reminders;
            c._artBackdrop = backdrop;
            c._progress = track.SceneObject;
            c._progressFill = fill;
            c._closeButton = closeButton;
            c._badgeText = badgeLabel;
        });
        closeButton.OnClick.AddListener(view.Close);
        return view;
    }

    /// <summary>Puts <paramref name="ad"/> on screen as a card of <paramref name="format"/>.</summary>
    public void Show(AdFormat format, HouseAd ad, double closeAfter, double rewardAfter, Action onWatchedToEnd, Action onClosed, ServiceTexts texts)
    {
        _texts = texts ?? new ServiceTexts();
        _format = format;
        _elapsed = 0;
        _closeAfter = Math.Max(0, closeAfter);
        _rewardAfter = Math.Max(0, rewardAfter);
        if (format == AdFormat.Rewarded)
            _closeAfter = Math.Min(_closeAfter, _rewardAfter);
        _watched = false;
        _onWatchedToEnd = onWatchedToEnd;
        _onClosed = onClosed;
        _headline.Text = ad.HeadlineIn(_texts);
        _body.Text = ad.BodyIn(_texts);
        _badgeText.Text = _texts.Get("ad-badge", "Ad");
        _themesArt.SetActive(ad.Art == HouseAdArt.Themes);
        _remindersArt.SetActive(ad.Art == HouseAdArt.Reminders);
        _artBackdrop.Color = ad.Art == HouseAdArt.Themes ? HouseAdStyle.ThemesBackdrop : HouseAdStyle.RemindersBackdrop;
        _progress.SetActive(format == AdFormat.Rewarded);
        // Without the bar, the status line moves up into its place.
        ((RectTransform)_status.Transform).AnchoredPosition = new Vector2(0, format == AdFormat.Rewarded ? StatusY : ProgressY - 8);
        _progressShown = -1;
        _statusShown = (-1, false, false);
        Refresh();
        SceneObject.SetActive(true);
        ((RectTransform)Transform).ForceUpdateRect();
        FitToScreen();
    }

    /// <summary>Takes the card away if it may be closed: the close button's action.</summary>
    public void Close()
    {
        if (!Closable)
            return;
        ReportEndIfReached();
        var closed = _onClosed;
        Clear();
        SceneObject.SetActive(false);
        closed?.Invoke();
    }

    // The card owns the back key while it shows: Escape closes it once its close button shows, as a click on that button does.
    protected override void OnEnable() => Input.BackButtonPressed += OnBack;

    protected override void OnDisable() => Input.BackButtonPressed -= OnBack;

    private void OnBack()
    {
        if (Closable)
            Close();
    }

    protected override void Update()
    {
        if (!IsShowing)
            return;
        _elapsed += Time.DeltaTime;
        ReportEndIfReached();
        if (!IsShowing)
            return;
        Refresh();
        FitToScreen();
    }

    protected override void OnDestroy()
    {
        // Taken away with the scene: the ad still has to hear that it left the screen, or it would never load again.
        var closed = _onClosed;
        Clear();
        closed?.Invoke();
    }

    /// <summary>Shrinks the card, close button included, to fit a canvas smaller than it (a wide, low window); never grows it.</summary>
    private void FitToScreen()
    {
        var canvas = ((RectTransform)Transform).Rect.Size;
        if (canvas.X <= 0 || canvas.Y <= 0)
            return;
        var fit = MathF.Min(1, MathF.Min((canvas.X - 2 * ScreenMargin) / CardWidth, (canvas.Y - 2 * ScreenMargin) / CardHeight));
        var scale = new Vector3(MathF.Max(0.1f, fit), MathF.Max(0.1f, fit), 1);
        if (_cardRect.LocalScale != scale)
            _cardRect.LocalScale = scale;
    }

    private static float Fraction(double elapsed, double total) => total <= 0 ? 1 : (float)Math.Clamp(elapsed / total, 0, 1);

    private double EndTime => _format == AdFormat.Rewarded ? _rewardAfter : _closeAfter;

    private void ReportEndIfReached()
    {
        if (_watched || _elapsed < EndTime)
            return;
        _watched = true;
        _onWatchedToEnd?.Invoke();
    }

    /// <summary>Brings the button, the bar and the status line in line with the time shown; the status text is rebuilt only when it changes, so a frame costs no allocation.</summary>
    private void Refresh()
    {
        var closable = Closable;
        if (_closeButton.SceneObject.ActiveSelf != closable)
            _closeButton.SceneObject.SetActive(closable);
        if (_format == AdFormat.Rewarded)
        {
            var progress = Fraction(_elapsed, _rewardAfter);
            if (progress != _progressShown)
            {
                _progressShown = progress;
                _progressFill.SceneObject.SetActive(progress > 0);
                _progressFill.AnchorMax = new Vector2(progress, 1);
            }
        }
        var secondsLeft = (int)Math.Ceiling(Math.Max(0, EndTime - _elapsed) - 1e-9);
        var state = (secondsLeft, closable, _watched);
        if (state == _statusShown)
            return;
        _statusShown = state;
        var seconds = secondsLeft.ToString(CultureInfo.InvariantCulture);
        if (_format == AdFormat.Rewarded)
            _status.Text = _watched ? _texts.Get("ad-reward-earned", "Reward earned! Click × to go back") : _texts.Format("ad-keep-watching", "Keep watching for your reward: {0} s", seconds);
        else
            _status.Text = closable ? _texts.Get("ad-tap-to-close", "Click × to get back to folding") : _texts.Format("ad-close-in", "You can close this in {0} s", seconds);
    }

    private void Clear()
    {
        _onWatchedToEnd = null;
        _onClosed = null;
    }
}
