using System.Diagnostics;

namespace Crease.Engine;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; returns false when it could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>Hands web addresses to the desktop's opener ("xdg-open", "open" or the Windows shell), as one argument, never through a shell.</summary>
/// <remarks>
/// Where the opener is not installed (no "xdg-open" on the search path) nothing is started and <see cref="Open"/> says
/// so. An opener that ends with a failure (xdg-open's exit code 3, "no method available", when the desktop has no
/// browser) is a failure too: <see cref="Open"/> waits up to <see cref="ExitWait"/> for it to end, and one still
/// running then is taken as handing the address on (a browser it started in its place).
/// </remarks>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How long <see cref="Open"/> waits for the opener to end and say whether it opened the address.</summary>
    public static TimeSpan ExitWait { get; } = TimeSpan.FromSeconds(2);

    private readonly Func<string, string?> _environment;

    /// <summary>An opener that looks for the desktop's program on the process's search path.</summary>
    public DesktopUrlOpener() : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>An opener that reads the search path through <paramref name="environment"/>.</summary>
    public DesktopUrlOpener(Func<string, string?> environment)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
    }

    /// <summary>The program that opens addresses on this desktop, or null when there is none ("xdg-open" not installed).</summary>
    public string? FindOpener()
    {
        if (OperatingSystem.IsWindows())
            return "explorer";
        var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var path = _environment("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(directory))
                continue;
            var candidate = Path.Combine(directory, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                if (FindOpener() is not { } opener)
                {
                    Log.Warning($"Could not open '{url}': this desktop has no {(OperatingSystem.IsMacOS() ? "open" : "xdg-open")} program.");
                    return false;
                }
                start = new ProcessStartInfo(opener) { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var process = Process.Start(start);
            if (process is null)
                return OperatingSystem.IsWindows();
            if (OperatingSystem.IsWindows() || !process.WaitForExit(ExitWait) || process.ExitCode == 0)
                return true;
            Log.Warning($"Could not open '{url}': {Path.GetFileName(start.FileName)} ended with exit code {process.ExitCode}.");
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }
}

/// <summary>Records the addresses it is asked to open; the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The addresses opened so far.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>False to stand for a desktop without an opener: addresses are then refused (and not recorded).</summary>
    public bool Available { get; set; } = true;

    /// <inheritdoc/>
    public bool Open(string url)
    {
        if (!Available)
            return false;
        _opened.Add(url);
        return true;
    }
}
