namespace GameComponents.ThemeManager;

/// <summary>Where a theme stands for the player.</summary>
public enum ThemeStatus
{
    /// <summary>Pre-owned or unlocked: it can be selected.</summary>
    Owned = 0,

    /// <summary>The saved level index has reached its required level: it can be unlocked.</summary>
    CanBuy = 1,

    /// <summary>The saved level index is still below its required level.</summary>
    Locked = 2,
}
