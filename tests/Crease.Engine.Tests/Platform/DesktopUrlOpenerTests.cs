namespace Crease.Engine.Tests.Platform;

/// <summary>The desktop's opener, stood in for by a small script on the search path: what it reports is what the game is told.</summary>
public sealed class DesktopUrlOpenerTests : IDisposable
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-opener-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("echo 'xdg-open: no method available for opening' >&2; exit 3", false)]
    [InlineData("exit 4", false)]
    // Still running when the wait ends: it handed the address to a browser it is waiting for.
    [InlineData("sleep 5", true)]
    public void The_address_counts_as_opened_only_when_the_opener_did_not_end_in_failure(string script, bool opened)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var received = Path.Combine(_directory, "received");
        var opener = Path.Combine(_directory, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s' \"$1\" > '{received}'\n{script}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var desktop = new DesktopUrlOpener(name => name == "PATH" ? _directory : null);
        const string address = "https://store.crease.example/app?id=crease&ref=a b;$(reboot)";

        Assert.Equal(opened, desktop.Open(address));
        // One argument, as given (encoded as an address), never read by a shell.
        Assert.Equal(new Uri(address).AbsoluteUri, File.ReadAllText(received));
    }
}
