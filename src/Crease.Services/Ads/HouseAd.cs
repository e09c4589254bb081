namespace Crease.Services.Ads;

/// <summary>One house ad: what the game says about one of its own features, on a card and on the banner strip.</summary>
/// <remarks>Its texts are looked up as "house-ad-" + <paramref name="Name"/> + "-headline", "-body" and "-line"; the English here is the fallback.</remarks>
/// <param name="Name">The name its texts are found by.</param>
/// <param name="Headline">The large line of the card and the strip.</param>
/// <param name="Body">The card's sentence under the headline.</param>
/// <param name="BannerLine">The strip's short line under the headline.</param>
/// <param name="Art">The picture.</param>
public sealed record HouseAd(string Name, string Headline, string Body, string BannerLine, HouseAdArt Art)
{
    /// <summary>The game's own features, shown in turn.</summary>
    public static IReadOnlyList<HouseAd> Catalog { get; } =
    [
        new("themes", "New paper themes", "Each new level you reach opens a fresh paper and background: unlock it with a short video, then pick your favourite in the shop.", "New levels open new papers", HouseAdArt.Themes),
        new("reminders", "Daily reminders", "A gentle nudge at the time of day you like to fold. Say yes when the game asks.", "A nudge at your folding time", HouseAdArt.Reminders),
    ];

    /// <summary>The headline in the language of <paramref name="texts"/>.</summary>
    public string HeadlineIn(ServiceTexts texts) => Localized(texts, "headline", Headline);

    /// <summary>The card's sentence in the language of <paramref name="texts"/>.</summary>
    public string BodyIn(ServiceTexts texts) => Localized(texts, "body", Body);

    /// <summary>The strip's short line in the language of <paramref name="texts"/>.</summary>
    public string BannerLineIn(ServiceTexts texts) => Localized(texts, "line", BannerLine);

    private string Localized(ServiceTexts texts, string part, string english)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.Get("house-ad-" + Name + "-" + part, english);
    }
}
