namespace Crease.Services.Share;

/// <summary>What the share sheet reports about a request.</summary>
public enum ShareResult
{
    /// <summary>The sheet cannot tell (it was closed without an answer, or replaced by another request).</summary>
    Unknown = 0,

    /// <summary>The content went where the player chose.</summary>
    Shared = 1,

    /// <summary>The player cancelled, or the chosen target failed.</summary>
    NotShared = 2,
}
