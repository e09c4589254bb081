using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Crease.Engine;

namespace Crease.Services.Share;

/// <summary>The desktop's clipboard, reached through the system's clipboard program: wl-copy, xclip or xsel on Linux, pbcopy on macOS, clip on Windows.</summary>
/// <remarks>
/// The program is started directly with its arguments, never through a shell, and gets the text on its
/// standard input. A missing program is skipped for the next one; when none works the copy fails with a
/// warning in the log. Call it off the main thread: a program may take a moment.
/// </remarks>
public sealed class SystemClipboard : IClipboard
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(3);
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Func<string, string?> _environment;
    private readonly IReadOnlyList<ClipboardCommand>? _commands;

    /// <summary>A clipboard that picks its program from the platform and <paramref name="environment"/> (the process's when null).</summary>
    public SystemClipboard(Func<string, string?>? environment = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>A clipboard that tries exactly <paramref name="commands"/>, in order.</summary>
    public SystemClipboard(IReadOnlyList<ClipboardCommand> commands)
    {
        _environment = Environment.GetEnvironmentVariable;
        _commands = commands ?? throw new ArgumentNullException(nameof(commands));
    }

    /// <summary>The programs to try on this platform, in order: on Linux the Wayland one first under Wayland, the X ones when an X display is set.</summary>
    public static IReadOnlyList<ClipboardCommand> CommandsFor(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
            return [new ClipboardCommand("clip", [])];
        if (OperatingSystem.IsMacOS())
            return [new ClipboardCommand("pbcopy", [])];
        var commands = new List<ClipboardCommand>();
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            commands.Add(new ClipboardCommand("wl-copy", []));
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            commands.Add(new ClipboardCommand("xclip", ["-selection", "clipboard"]));
            commands.Add(new ClipboardCommand("xsel", ["--clipboard", "--input"]));
        }
        return commands;
    }

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        var commands = _commands ?? CommandsFor(_environment);
        foreach (var command in commands)
        {
            var result = TryRun(command, text ?? "");
            if (result is { } done)
                return done;
        }
        Log.Warning(commands.Count == 0
            ? "The link was not copied: there is no display with a clipboard."
            : $"The link was not copied: none of {string.Join(", ", commands.Select(c => c.FileName))} could be started.");
        return false;
    }

    /// <summary>True or false when the program ran; null when it could not be started (so the next one is tried).</summary>
    private static bool? TryRun(ClipboardCommand command, string text)
    {
        var start = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            // The programs keep a child alive to serve the clipboard; redirecting and never reading keeps it off our console.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = _utf8,
            CreateNoWindow = true,
        };
        foreach (var argument in command.Arguments)
            start.ArgumentList.Add(argument);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            return null;
        }
        if (process is null)
            return null;
        using (process)
        {
            try
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
            }
            catch (IOException ex)
            {
                Log.Warning($"The link was not copied: {command} stopped reading ({ex.Message}).");
                return false;
            }
            if (!process.WaitForExit(_timeout))
            {
                Log.Warning($"The link was not copied: {command} did not finish within {_timeout.TotalSeconds} s.");
                TryKill(process);
                return false;
            }
            if (process.ExitCode != 0)
            {
                Log.Warning($"The link was not copied: {command} ended with exit code {process.ExitCode}.");
                return false;
            }
            return true;
        }
    }

    private static void TryKill(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
        {
        }
    }
}
