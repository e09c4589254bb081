namespace Crease.Services.Store;

/// <summary>The game's page in the store: its link, and opening it for the player.</summary>
public interface IStorePage
{
    /// <summary>The page's address, or null when the settings or the app identifier cannot make one.</summary>
    string? Link { get; }

    /// <summary>Hands the page to the system's browser; true only when that really happened (failures are logged).</summary>
    bool Open();
}
