/*
 * Checks that logging carries on through trouble: a sink that throws, a file sink already
 * disposed, and links or directories in the way of the log. One test sends lines through Log
 * inside a run context of its own; the others write to a FileLogSink directly, dispose it and read
 * what is left in a temporary directory. That directory is made for each test and deleted
 * afterwards.
 */
namespace Crease.Engine.Tests.Platform;

public sealed class LogSinkFailureTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crease-log-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_sink_that_throws_loses_its_line_and_the_others_still_get_it()
    {
        using var run = RunContext.Enter(new RunContext());
        var failing = new FailingSink();
        var memory = new MemoryLogSink();
        // Added before the memory sink, so that with delivery in this order a throw that escaped
        // would keep the line from the second one.
        Log.AddSink(failing);
        Log.AddSink(memory);
        try
        {
            var line = "line after a failing sink " + Guid.NewGuid();
            Log.Error(line);
            Log.Error(line + " again");

            Assert.Contains(line, memory.Messages);
            Assert.Contains(line + " again", memory.Messages);
            Assert.True(failing.Calls >= 2, "the failing sink is tried again with each line");
        }
        finally
        {
            Log.RemoveSink(failing);
            Log.RemoveSink(memory);
        }
    }

    [Fact]
    public void The_file_sink_drops_lines_it_cannot_write_then_notes_how_many_were_lost()
    {
        var now = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        var path = Path.Combine(_root, "crease.log");
        var sink = new FileLogSink(path, () => now);
        sink.Write(LogLevel.Information, "first");
        sink.Dispose();

        // A disposed sink has no file to write to: Write returns without throwing and counts the
        // line, so these two calls make LostLines 2 and the file keeps its earlier ending.
        sink.Write(LogLevel.Error, "while the file is gone");
        sink.Write(LogLevel.Error, "and again");

        Assert.Equal(2, sink.LostLines);
        Assert.EndsWith("first\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_sink_makes_its_file_anew_keeps_the_previous_runs_beside_it_and_refuses_a_directory()
    {
        var path = Path.Combine(_root, "crease.log");
        File.WriteAllText(path, "the run before last\n");
        using (var sink = new FileLogSink(path))
            sink.Write(LogLevel.Warning, "the last run");
        // Opening the log again shifts the earlier files by one: the text from before the first
        // sink moves from crease.1.log to crease.2.log, and the last run takes its place.
        using (var sink = new FileLogSink(path))
            sink.Write(LogLevel.Warning, "this run");
        Directory.CreateDirectory(Path.Combine(_root, "folder.log"));

        Assert.DoesNotContain("the last run", File.ReadAllText(path), StringComparison.Ordinal);
        // The level is padded to 12 columns, so the 7 letters of Warning are followed by 5 spaces.
        Assert.Contains("Warning     this run", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("the last run", File.ReadAllText(Path.Combine(_root, "crease.1.log")), StringComparison.Ordinal);
        Assert.Equal("the run before last\n", File.ReadAllText(Path.Combine(_root, "crease.2.log")));
        Assert.Throws<IOException>(() => new FileLogSink(Path.Combine(_root, "folder.log")));
    }

    [Fact]
    public void A_link_left_where_the_log_goes_is_removed_not_followed_nor_kept()
    {
        var path = Path.Combine(_root, "crease.log");
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "precious");
        File.CreateSymbolicLink(path, outside);

        using (var sink = new FileLogSink(path))
            sink.Write(LogLevel.Information, "this run");

        Assert.Equal("precious", File.ReadAllText(outside));
        // The link was not rotated as an ordinary earlier log would be, so there is no
        // crease.1.log.
        Assert.False(File.Exists(Path.Combine(_root, "crease.1.log")));
        Assert.Contains("this run", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void Debug_lines_reach_the_file_only_when_asked_for()
    {
        var quiet = Path.Combine(_root, "quiet.log");
        var detailed = Path.Combine(_root, "detailed.log");
        using (var sink = new FileLogSink(quiet))
        {
            // WriteDebug is off unless set, so this line is left out while the next, at
            // Information, is written.
            sink.Write(LogLevel.Debug, "where the taps fall");
            sink.Write(LogLevel.Information, "a level began");
        }
        using (var sink = new FileLogSink(detailed) { WriteDebug = true })
            sink.Write(LogLevel.Debug, "where the taps fall");

        Assert.DoesNotContain("taps", File.ReadAllText(quiet), StringComparison.Ordinal);
        Assert.Contains("a level began", File.ReadAllText(quiet), StringComparison.Ordinal);
        Assert.Contains("Debug       where the taps fall", File.ReadAllText(detailed), StringComparison.Ordinal);
    }

    public static TheoryData<string> InTheWay => new() { "nothing", "a directory at crease.1.log", "a link at crease.2.log" };

    /// <summary>
    /// The 5000 messages hold over 150,000 characters, far more than three files of 4096 bytes can
    /// take, so the sink has to rotate many times and let old lines go. An entry in the way must
    /// neither stop that nor cost a line that counts as lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(InTheWay))]
    public void The_file_sink_stays_within_its_bound_for_ever_and_keeps_the_latest_lines(string inTheWay)
    {
        var path = Path.Combine(_root, "crease.log");
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "precious");
        if (inTheWay == "a directory at crease.1.log")
            Directory.CreateDirectory(Path.Combine(_root, "crease.1.log"));
        else if (inTheWay == "a link at crease.2.log")
            File.CreateSymbolicLink(Path.Combine(_root, "crease.2.log"), outside);
        const long bound = 4096;

        using (var sink = new FileLogSink(path, () => DateTime.UnixEpoch, bound, rotatedFiles: 2))
        {
            for (var line = 0; line < 5000; line++)
                sink.Write(LogLevel.Information, $"line {line} of a run that never ends");
            Assert.Equal(0, sink.LostLines);
        }

        var files = Directory.GetFiles(_root, "crease*.log").Where(f => !Directory.Exists(f)).ToList();
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= bound, $"{f} holds {new FileInfo(f).Length} bytes"));
        // The current file and two rotated ones make three; fewer are accepted, since a directory
        // in the way is not counted.
        Assert.True(files.Count <= 3, string.Join(", ", files));
        Assert.EndsWith("line 4999 of a run that never ends\n", File.ReadAllText(path), StringComparison.Ordinal);
        // The link stood at a name that rotation uses, so writing or moving through it would have
        // changed this file.
        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Empty(Directory.GetFiles(_root, ".*.tmp"));
    }

    private sealed class FailingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // Counted before the throw, so Calls gives the number of attempts although none
            // succeeds.
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
