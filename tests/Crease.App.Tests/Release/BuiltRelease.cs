using System.Diagnostics;

namespace Crease.App.Tests.Release;

/// <summary>The release as <c>package.sh</c> builds it, once for all the tests that look at it, unpacked into a scratch root as an installed system holds it.</summary>
public sealed class BuiltRelease : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-release-").FullName;

    public BuiltRelease()
    {
        Repository = FindRepository();
        Output = Path.Combine(_directory, "dist");
        Build = Run(Path.Combine(Repository, "package.sh"), [Output], TimeSpan.FromMinutes(8));
        if (Build.ExitCode != 0)
            return;
        Version = Path.GetFileName(Directory.GetFiles(Output, "crease_*_amd64.deb").Single()).Split('_')[1];
        InstallRoot = Path.Combine(_directory, "root");
        Directory.CreateDirectory(InstallRoot);
        Unpacked = Run("dpkg-deb", ["-x", DebianPackage, InstallRoot], TimeSpan.FromMinutes(2));
    }

    /// <summary>The repository the tests were built from.</summary>
    public string Repository { get; }

    /// <summary>Where the script wrote the release.</summary>
    public string Output { get; }

    /// <summary>What the script said and how it ended.</summary>
    public ProcessResult Build { get; }

    /// <summary>What unpacking the Debian package said and how it ended.</summary>
    public ProcessResult? Unpacked { get; }

    /// <summary>The game's version, as the package names it.</summary>
    public string Version { get; } = "";

    /// <summary>The scratch root the Debian package was unpacked into.</summary>
    public string InstallRoot { get; } = "";

    public string DebianPackage => Path.Combine(Output, $"crease_{Version}_amd64.deb");

    public string Tarball => Path.Combine(Output, $"crease-{Version}-linux-x64.tar.gz");

    /// <summary>Fails the calling test with the script's own output unless the build and the unpacking worked.</summary>
    public void RequireBuilt()
    {
        Assert.True(Build.ExitCode == 0, $"package.sh failed ({Build.ExitCode}):\n{Build.Output}\n{Build.Error}");
        Assert.True(Unpacked?.ExitCode == 0, $"dpkg-deb -x failed:\n{Unpacked?.Error}");
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>Runs a program to its end and collects what it printed.</summary>
    public static ProcessResult Run(string program, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        GameWindow.PrivateDisplay.Apply(start);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {timeout}.");
        }
        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "package.sh")) && File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no repository with package.sh above {AppContext.BaseDirectory}");
    }
}

/// <summary>How a program ended and what it printed.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Error);
