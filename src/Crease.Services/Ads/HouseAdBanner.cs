/*
 * Draws a house ad as a strip on a canvas that works in pixels. Build creates the objects once and
 * hands them to a component on the canvas root; Show then fills in the texts and picture, turns
 * the root on and calls Place. Place derives the measures of the strip's parts from its height,
 * and Update calls it again when the safe area changes. Hide turns the root off and drops the
 * click callback, so the same objects serve the next Show.
 */
using System.Numerics;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The house banner strip, on its own canvas in screen pixels: an icon, the ad's two lines and an "Open" pill; a tap anywhere on it is the banner's click.</summary>
/// <remarks>The canvas root is active only while the strip shows; while it shows the strip follows the screen's size and safe area.</remarks>
internal sealed class HouseAdBanner : Component
{
    /// <summary>
    /// Build sets these references in the AddComponent callback, hence the null! defaults.
    /// </summary>
    private RectTransform _strip = null!;
    private Shadow _shadow = null!;
    private RectTransform _icon = null!;
    private Image _iconBackdrop = null!;
    private SceneObject _themesArt = null!;
    private SceneObject _remindersArt = null!;
    private RectTransform _badge = null!;
    private Label _badgeText = null!;
    private RectTransform _headlineRect = null!;
    private Label _headline = null!;
    private RectTransform _lineRect = null!;
    private Label _line = null!;
    private RectTransform _pill = null!;
    private Label _pillText = null!;

    /// <summary>
    /// The arguments of the latest Show, kept so that Update can lay the strip out again without
    /// its caller.
    /// </summary>
    private AdPosition _position;
    private AdSize _size;
    private Action? _onClicked;
    /// <summary>
    /// The safe area the current layout was worked out for; Update compares the screen's with it.
    /// </summary>
    private Rect _placedFor;

    /// <summary>The strip's rectangle.</summary>
    public RectTransform Strip => _strip;

    /// <summary>The headline of the strip on screen.</summary>
    public string Headline => _headline.Text;

    /// <summary>Builds the strip's objects under <paramref name="root"/> (a canvas without a scaler, so one unit is one pixel) and hides them.</summary>
    public static HouseAdBanner Build(RectTransform root, Font? font)
    {
        var strip = RectTransform.NewObject("Strip", root);
        // With anchors and pivot at zero, AnchoredPosition is the strip's lower-left corner
        // measured from the root's, so Place can assign the layout rectangle unchanged.
        strip.AnchorMin = strip.AnchorMax = strip.Pivot = Vector2.Zero;
        var stripImage = HouseAdStyle.Fill(strip, HouseAdStyle.Paper, 0);
        var shadow = strip.SceneObject.AddComponent<Shadow>();
        var button = strip.SceneObject.AddComponent<Button>(b => b.TargetGraphic = stripImage);

        var icon = RectTransform.NewObject("Icon", strip);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        var iconBackdrop = icon.SceneObject.AddComponent<Image>();
        var iconArt = RectTransform.NewObject("Icon Art", icon);
        iconArt.Stretch();

        var badge = RectTransform.NewObject("Ad Badge", strip);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0, 0.5f);
        // The pivot at the lower-left corner makes the badge grow upwards from the strip's middle
        // line, into the headline's half.
        badge.Pivot = new Vector2(0, 0);
        HouseAdStyle.Fill(badge, HouseAdStyle.Quiet, 0);
        var badgeTextRect = RectTransform.NewObject("Text", badge);
        badgeTextRect.Stretch();
        var badgeText = HouseAdStyle.Text(badgeTextRect, font, 10, HouseAdStyle.MutedInk);
        badgeText.Text = "Ad";

        // The headline takes the upper half and is aligned low, the line takes the lower half and
        // is aligned high, so the two meet at the middle line. Neither wraps, so a long
        // translation can't break into a second row.
        var headlineRect = RectTransform.NewObject("Headline", strip);
        headlineRect.AnchorMin = new Vector2(0, 0.5f);
        headlineRect.AnchorMax = new Vector2(1, 1);
        var headline = HouseAdStyle.Text(headlineRect, font, 10, HouseAdStyle.Ink, Alignment.LowerLeft);
        headline.Wrap = false;
        var lineRect = RectTransform.NewObject("Line", strip);
        lineRect.AnchorMin = new Vector2(0, 0);
        lineRect.AnchorMax = new Vector2(1, 0.5f);
        var line = HouseAdStyle.Text(lineRect, font, 10, HouseAdStyle.MutedInk, Alignment.UpperLeft);
        line.Wrap = false;

        var pill = RectTransform.NewObject("Open", strip);
        // The pivot on the right edge means a negative x in Place moves the pill inwards.
        pill.AnchorMin = pill.AnchorMax = pill.Pivot = new Vector2(1, 0.5f);
        HouseAdStyle.Fill(pill, HouseAdStyle.Accent, 0);
        var pillTextRect = RectTransform.NewObject("Text", pill);
        pillTextRect.Stretch();
        var pillText = HouseAdStyle.Text(pillTextRect, font, 10, Color.White);
        pillText.Text = "Open";

        // The icon's pictures are built at the card's size, scaled to a 64-unit icon; Place scales the icon itself.
        var (themes, reminders) = HouseAdStyle.Artwork(iconArt, 64f / 340f);
        // The component sits on the root, not on the strip, because Show and Hide switch its own
        // SceneObject.
        var view = root.SceneObject.AddComponent<HouseAdBanner>(b =>
        {
            b._strip = strip;
            b._shadow = shadow;
            b._icon = icon;
            b._iconBackdrop = iconBackdrop;
            b._themesArt = themes;
            b._remindersArt = reminders;
            b._badge = badge;
            b._badgeText = badgeText;
            b._headlineRect = headlineRect;
            b._headline = headline;
            b._lineRect = lineRect;
            b._line = line;
            b._pill = pill;
            b._pillText = pillText;
        });
        // Hooked up once for the life of the strip; Click reads the current callback, so Show need
        // not add listeners.
        button.OnClick.AddListener(view.Click);
        return view;
    }

    /// <summary>Shows <paramref name="ad"/> on a strip of <paramref name="size"/> pixels anchored at <paramref name="position"/>.</summary>
    public void Show(AdPosition position, AdSize size, HouseAd ad, Action onClicked, ServiceTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        _position = position;
        _size = size;
        _onClicked = onClicked;
        _headline.Text = ad.HeadlineIn(texts);
        _line.Text = ad.BannerLineIn(texts);
        _badgeText.Text = texts.Get("ad-badge", "Ad");
        _pillText.Text = texts.Get("ad-open", "Open");
        _themesArt.SetActive(ad.Art == HouseAdArt.Themes);
        _remindersArt.SetActive(ad.Art == HouseAdArt.Reminders);
        _iconBackdrop.Color = ad.Art == HouseAdArt.Themes ? HouseAdStyle.ThemesBackdrop : HouseAdStyle.RemindersBackdrop;
        SceneObject.SetActive(true);
        // Needed even when the safe area is unchanged, since Update would not notice a new
        // position or size.
        Place();
    }

    /// <summary>Takes the strip off the screen.</summary>
    public void Hide()
    {
        // After this a late click does nothing, and the strip no longer holds on to the caller's
        // callback.
        _onClicked = null;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_placedFor != Screen.SafeArea)
            Place();
    }

    private void Click() => _onClicked?.Invoke();

    /// <summary>Puts the strip where its position says, inside the safe area, and sizes its parts to its height.</summary>
    private void Place()
    {
        _placedFor = Screen.SafeArea;
        var rect = BannerLayout.Place(_position, _size, _placedFor);
        _strip.AnchoredPosition = rect.Position;
        _strip.SizeDelta = rect.Size;
        var h = rect.Height;
        // For a strip 50 high the padding is 7, the icon side 50 - 14 = 36 and the art scale 36 /
        // 64 = 0.5625.
        var pad = MathF.Round(h * 0.14f);
        var bottomEdge = _position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight;
        // The shadow points away from the screen edge the strip sits on: up for the three bottom
        // positions, down for the others.
        _shadow.Offset = new Vector2(0, bottomEdge ? h * 0.05f : -h * 0.05f);
        _shadow.Softness = h * 0.18f;

        var iconSide = h - 2 * pad;
        _icon.AnchoredPosition = new Vector2(pad, 0);
        _icon.SizeDelta = new Vector2(iconSide, iconSide);
        _iconBackdrop.CornerRadius = iconSide * 0.22f;
        var artScale = iconSide / 64f;
        _themesArt.Transform.LocalScale = _remindersArt.Transform.LocalScale = new Vector3(artScale, artScale, 1);

        var pillSize = new Vector2(MathF.Round(h * 1.5f), MathF.Round(h * 0.5f));
        _pill.AnchoredPosition = new Vector2(-pad * 1.5f, 0);
        _pill.SizeDelta = pillSize;
        // Half the height as radius gives the pill fully round ends; the badge does the same.
        _pill.SceneObject.GetComponent<Image>()!.CornerRadius = pillSize.Y / 2;
        _pillText.FontSize = h * 0.24f;

        // Space kept free on each side of the text. At height 50 the left is 7 + 36 + 7 = 50, and
        // the right is 10.5 + 75 + 7 = 92.5, which clears the pill and its margin.
        var textLeft = pad + iconSide + pad;
        var textRight = pad * 1.5f + pillSize.X + pad;
        var badgeSize = new Vector2(MathF.Round(h * 0.4f), MathF.Round(h * 0.24f));
        _badge.AnchoredPosition = new Vector2(textLeft, h * 0.04f);
        _badge.SizeDelta = badgeSize;
        _badge.SceneObject.GetComponent<Image>()!.CornerRadius = badgeSize.Y / 2;
        _badgeText.FontSize = h * 0.17f;

        // The headline starts after the badge, at 50 + 20 + 3.5 = 73.5 for height 50, while the
        // line below starts at textLeft, under the badge.
        var headlineLeft = textLeft + badgeSize.X + pad * 0.5f;
        _headline.FontSize = h * 0.28f;
        _headlineRect.OffsetMin = new Vector2(headlineLeft, 0);
        // OffsetMax is measured from the upper-right anchor, so insets from the right and top are
        // negative.
        _headlineRect.OffsetMax = new Vector2(-textRight, -pad * 0.5f);
        _line.FontSize = h * 0.21f;
        _lineRect.OffsetMin = new Vector2(textLeft, pad * 0.5f);
        _lineRect.OffsetMax = new Vector2(-textRight, -h * 0.08f);
    }
}
