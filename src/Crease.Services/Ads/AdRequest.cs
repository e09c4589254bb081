namespace Crease.Services.Ads;

/// <summary>One request for an ad. The house network needs no targeting, so a request carries nothing; build a new one for every load.</summary>
public sealed class AdRequest
{
}
