namespace Crease.Services.Analytics;

/// <summary>The outcome of the analytics dependency check: 0 when everything is in place, otherwise what is not.</summary>
public enum AnalyticsDependencyStatus
{
    /// <summary>Everything the analytics service needs is available.</summary>
    Available = 0,

    /// <summary>Something it needs is missing.</summary>
    Missing = 1,

    /// <summary>Something it needs is turned off.</summary>
    Disabled = 2,

    /// <summary>Something it needs is present but invalid.</summary>
    Invalid = 3,

    /// <summary>It lacks the permission to run (the data folder cannot be written).</summary>
    NoPermission = 4,

    /// <summary>Something it needs must be updated first.</summary>
    UpdateRequired = 5,

    /// <summary>Something it needs is being updated.</summary>
    Updating = 6,

    /// <summary>It is unavailable for another reason.</summary>
    Unavailable = 7,
}
