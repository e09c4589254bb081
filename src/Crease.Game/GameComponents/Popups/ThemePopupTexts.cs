using Packs.TextLocalize;

namespace GameComponents.Popups;

/// <summary>The localized texts the shop and the unlock offer show; a text left null shows nothing.</summary>
public sealed class ThemePopupTexts
{
    /// <summary>The shop's title.</summary>
    public TextLocalizeData? Title { get; init; }

    /// <summary>The shop's close button.</summary>
    public TextLocalizeData? Close { get; init; }

    /// <summary>The badge of the selected theme.</summary>
    public TextLocalizeData? InUse { get; init; }

    /// <summary>The badge of an owned theme, which a tap selects.</summary>
    public TextLocalizeData? Use { get; init; }

    /// <summary>The badge of a theme that can be unlocked.</summary>
    public TextLocalizeData? Unlock { get; init; }

    /// <summary>The required level on a locked theme, with "{0}" for the level.</summary>
    public TextLocalizeData? Level { get; init; }

    /// <summary>The toast for a tap on a locked theme, with "{0}" for its required level.</summary>
    public TextLocalizeData? LockedToast { get; init; }

    /// <summary>The toast when no rewarded advertisement can be shown.</summary>
    public TextLocalizeData? RewardNotReadyToast { get; init; }

    /// <summary>The offer's title.</summary>
    public TextLocalizeData? OfferTitle { get; init; }

    /// <summary>The offer's message.</summary>
    public TextLocalizeData? OfferBody { get; init; }

    /// <summary>The offer's unlock button.</summary>
    public TextLocalizeData? OfferAccept { get; init; }

    /// <summary>The offer's dismiss button.</summary>
    public TextLocalizeData? OfferDecline { get; init; }
}
