namespace Crease.Services.Ads;

/// <summary>One house ad: what the game says about one of its own features, on a card and on the banner strip.</summary>
/// <param name="Headline">The large line of the card and the strip.</param>
/// <param name="Body">The card's sentence under the headline.</param>
/// <param name="BannerLine">The strip's short line under the headline.</param>
/// <param name="Art">The picture.</param>
public sealed record HouseAd(string Headline, string Body, string BannerLine, HouseAdArt Art)
{
    /// <summary>The game's own features, shown in turn.</summary>
    public static IReadOnlyList<HouseAd> Catalog { get; } =
    [
        new("New paper themes", "Win levels to unlock fresh papers and backgrounds, then pick your favourite in the shop.", "Unlock them as you win levels", HouseAdArt.Themes),
        new("Daily reminders", "A gentle nudge at the time of day you like to fold. Say yes when the game asks.", "A nudge at your folding time", HouseAdArt.Reminders),
    ];
}
