namespace Crease.Services.Ads;

/// <summary>Why an ad failed to load or to show.</summary>
/// <param name="Code">A number per kind of failure (see the constants).</param>
/// <param name="Message">A short text for people.</param>
public sealed record AdError(int Code, string Message)
{
    /// <summary>The ad unit id is not one the network serves for that format.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The request did not reach the network.</summary>
    public const int NetworkError = 2;

    /// <summary>The network had no ad to give.</summary>
    public const int NoFill = 3;

    /// <summary>Another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = 4;

    /// <summary>The ad is not loaded, or was shown before.</summary>
    public const int NotReady = 5;

    /// <summary>The code and the message in one line.</summary>
    public string Description => $"Code {Code}: {Message}";

    /// <inheritdoc/>
    public override string ToString() => Description;
}
