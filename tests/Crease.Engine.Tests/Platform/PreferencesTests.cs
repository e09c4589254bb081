/*
 * Checks that preferences outlive the host and that a damaged file does not stop a start. A
 * restart is played by disposing one headless host and starting another on the same directory; the
 * static Preferences calls then work on the values of the host that is running.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-prefs-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private HeadlessHost Start() => new(new HeadlessOptions { DataDirectory = _directory });

    [Fact]
    public void Values_survive_a_restart_once_the_app_has_paused_or_closed()
    {
        using (var host = Start())
        {
            // No save is called: the values have to be on disk by the time the host is disposed.
            Preferences.SetInt("Level", 7);
            Preferences.SetFloat("Volume", 0.25f);
            Preferences.SetString("CurrentLanguage", "Vietnamese");
        }
        using (Start())
        {
            Assert.Equal(7, Preferences.GetInt("Level"));
            Assert.Equal(0.25f, Preferences.GetFloat("Volume"));
            Assert.Equal("Vietnamese", Preferences.GetString("CurrentLanguage"));
            Assert.Equal("fallback", Preferences.GetString("Level", "fallback")); // another kind reads as absent
        }
    }

    /// <summary>
    /// The third case is valid JSON with an unknown kind, and null is valid JSON without an object;
    /// both are treated like broken text, with one warning.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Level\": {\"kind\": \"spaceship\"}}")]
    [InlineData("null")]
    public void An_unreadable_file_starts_empty_with_a_warning_and_is_replaced_at_the_next_write(string content)
    {
        File.WriteAllText(Path.Combine(_directory, "preferences.json"), content);
        using var run = RunContext.Enter(new RunContext());
        var log = new MemoryLogSink();
        // Added before the host starts, so that a warning given while starting is caught too.
        Log.AddSink(log);
        try
        {
            using (Start())
            {
                Assert.False(Preferences.HasKey("Level"));
                Assert.Equal(1, log.Count(LogLevel.Warning));
                Preferences.SetInt("Level", 3);
            }
            using (Start())
                Assert.Equal(3, Preferences.GetInt("Level"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
