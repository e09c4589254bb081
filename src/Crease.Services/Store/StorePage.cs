using Crease.Engine;

namespace Crease.Services.Store;

/// <summary>The store page of the running app: the host from the settings, the page named by <see cref="Application.Identifier"/>.</summary>
/// <remarks>It opens only addresses of the store-link form, through <see cref="Application.OpenUrl"/>, which passes the address to the desktop's opener as one argument, never through a shell. Main thread only.</remarks>
public sealed class StorePage(StoreSettings settings) : IStorePage
{
    /// <summary>The settings in use.</summary>
    public StoreSettings Settings { get; } = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <inheritdoc/>
    public string? Link => StoreLink.Build(Settings.Host, Application.Identifier);

    /// <inheritdoc/>
    public bool Open()
    {
        var link = Link;
        if (link is null || !StoreLink.IsStoreLink(link))
        {
            Log.Error($"The store page cannot be opened: host '{Settings.Host}' and app identifier '{Application.Identifier}' make no store link.");
            return false;
        }
        if (!Application.OpenUrl(link))
        {
            Log.Error($"The store page {link} could not be handed to the browser.");
            return false;
        }
        return true;
    }
}
