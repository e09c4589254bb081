namespace Crease.Services.Ads;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition
{
    /// <summary>Across the top edge.</summary>
    Top = 0,

    /// <summary>Across the bottom edge.</summary>
    Bottom = 1,

    /// <summary>The top-left corner.</summary>
    TopLeft = 2,

    /// <summary>The top-right corner.</summary>
    TopRight = 3,

    /// <summary>The bottom-left corner.</summary>
    BottomLeft = 4,

    /// <summary>The bottom-right corner.</summary>
    BottomRight = 5,

    /// <summary>The middle of the screen.</summary>
    Center = 6,
}
