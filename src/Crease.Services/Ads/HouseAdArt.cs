namespace Crease.Services.Ads;

/// <summary>The picture a house ad draws from plain shapes.</summary>
public enum HouseAdArt
{
    /// <summary>Three paper swatches fanned out: the themes of the shop.</summary>
    Themes,

    /// <summary>A clock face: the daily reminders.</summary>
    Reminders,
}
