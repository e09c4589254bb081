using System.Text.RegularExpressions;

namespace Crease.Services.Store;

/// <summary>The web address of the game's store page, used for sharing and rating alike.</summary>
/// <remarks>
/// The address is "https://" + host + "/store/apps/details?id=" + app identifier +
/// "&amp;referrer=utm_source%3Din_app_share" (the referrer's own "utm_source=in_app_share", encoded as a query value). The host must be a plain DNS name and the identifier a package
/// name (dot-separated words of letters, digits and underscores, each starting with a letter), so nothing
/// from the settings or the build can turn it into another kind of address.
/// </remarks>
public static partial class StoreLink
{
    /// <summary>The path and query that come before the app identifier.</summary>
    public const string PathAndQuery = "/store/apps/details?id=";

    /// <summary>The referrer that follows the app identifier.</summary>
    public const string Referrer = "&referrer=utm_source%3Din_app_share";

    /// <summary>The store page of <paramref name="applicationId"/> on <paramref name="host"/>, or null when either is not of the allowed form.</summary>
    public static string? Build(string? host, string? applicationId)
    {
        if (!IsHost(host) || !IsApplicationId(applicationId))
            return null;
        return "https://" + host!.ToLowerInvariant() + PathAndQuery + applicationId + Referrer;
    }

    /// <summary>True when <paramref name="url"/> is exactly a link that <see cref="Build"/> makes.</summary>
    public static bool IsStoreLink(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return false;
        var prefix = "https://" + uri.Host + PathAndQuery;
        if (!url.StartsWith(prefix, StringComparison.Ordinal) || !url.EndsWith(Referrer, StringComparison.Ordinal)
            || url.Length < prefix.Length + Referrer.Length)
            return false;
        var id = url[prefix.Length..^Referrer.Length];
        return Build(uri.Host, id) == url;
    }

    /// <summary>True for a DNS host name such as "store.example.com".</summary>
    public static bool IsHost(string? host)
        => !string.IsNullOrEmpty(host) && host.Length <= 253 && Uri.CheckHostName(host) == UriHostNameType.Dns && HostPattern().IsMatch(host);

    /// <summary>True for a package name such as "com.crease.paperfold".</summary>
    public static bool IsApplicationId(string? applicationId)
        => !string.IsNullOrEmpty(applicationId) && applicationId.Length <= 255 && ApplicationIdPattern().IsMatch(applicationId);

    [GeneratedRegex(@"^[A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?(\.[A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?)*$")]
    private static partial Regex HostPattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex ApplicationIdPattern();
}
