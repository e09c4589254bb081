namespace Packs.ShareConfig;

/// <summary>Hosts the frame tasks of <see cref="ShareConfig"/>, which as a shared asset cannot run them itself.</summary>
public sealed class ShareConfigHelper : Component
{
}
