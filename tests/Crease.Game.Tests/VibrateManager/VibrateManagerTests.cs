/*
 * Checks how the vibrate manager passes requests to its vibrator, and how the desktop vibrator
 * records and times a buzz. xUnit builds a new instance of the class for each test, so every test
 * starts with its own host, switch, manager and empty recording, and Dispose ends the host
 * afterwards. Most tests set the switch, call the manager and then read what the recording
 * vibrator received. The desktop test bypasses the manager and drives a hand-set clock.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Vibration;
using Packs.DataManager;
using EngineLog = Crease.Engine.Log;
using Manager = Packs.VibrateManager.VibrateManager;

namespace Crease.Game.Tests.Vibration;

public sealed class VibrateManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// switch and manager assets are created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RecordingVibrator _vibrator = new();
    private readonly SavedDataBoolObject _switch;
    private readonly Manager _manager;

    public VibrateManagerTests()
    {
        _switch = VibrationSwitch.Create(on: true);
        _manager = SharedAsset.Create<Manager>("Vibrate manager", m =>
        {
            m.vibrateOn = _switch;
            m.vibrator = _vibrator;
        });
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Every_request_reaches_the_vibrator_while_the_switch_is_on()
    {
        _switch.Value = true;

        _manager.Vibrate();
        _manager.Vibrate(50);
        _manager.Vibrate([0, 100, 50, 100], 2);
        _manager.Cancel();

        Assert.Equal(
            [VibrationRequestKind.Default, VibrationRequestKind.Duration, VibrationRequestKind.Pattern, VibrationRequestKind.Cancel],
            _vibrator.Requests.Select(r => r.Kind));
        Assert.Equal(50, _vibrator.Requests[1].Milliseconds);
        Assert.Equal([0L, 100, 50, 100], _vibrator.Requests[2].Pattern);
        Assert.Equal(2, _vibrator.Requests[2].Repeat);
    }

    [Fact]
    public void With_the_switch_off_nothing_buzzes_but_cancel_still_cancels()
    {
        _switch.Value = false;

        _manager.Vibrate();
        _manager.Vibrate(200);
        _manager.Vibrate([0, 100], -1);
        _manager.Cancel();

        // Three vibrate calls were dropped, so the single entry shows that Cancel does not consult
        // the switch.
        Assert.Equal([VibrationRequestKind.Cancel], _vibrator.Requests.Select(r => r.Kind));
        Assert.True(_manager.HasVibrator());
    }

    [Fact]
    public void The_switch_is_read_at_every_request_and_no_switch_means_no_buzz()
    {
        _switch.Value = true;
        _manager.Vibrate(50);
        _switch.Value = false;
        _manager.Vibrate(50);
        _manager.vibrateOn = null;
        _manager.Vibrate(50);

        // Only the first call gets through: the second finds the switch off, the third finds no
        // switch at all.
        Assert.Single(_vibrator.Requests);
    }

    [Fact]
    public void Without_a_vibrator_nothing_is_called_and_nothing_is_logged()
    {
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        _manager.vibrator = null;
        _switch.Value = true;

        _manager.Vibrate(50);
        _manager.Cancel();

        EngineLog.RemoveSink(log);
        Assert.Empty(log.Messages);
        Assert.Empty(_vibrator.Requests);
        // HasVibrator still answers true with the vibrator field null, so it can't be used to tell
        // whether one is set.
        Assert.True(_manager.HasVibrator());
    }

    [Fact]
    public void The_desktop_vibrator_keeps_a_record_and_pulses_for_the_length_of_the_buzz()
    {
        // The lambda captures this variable, so adding to it moves the vibrator's clock in
        // seconds, while buzz lengths are in milliseconds.
        var now = 10.0;
        var desktop = new DesktopVibrator(() => now);
        var heard = new List<VibrationRequest>();
        desktop.Requested += heard.Add;

        desktop.Vibrate(200);
        var atStart = desktop.PulseStrength;
        now += 0.1;
        var halfway = desktop.PulseStrength;
        now += 0.15;
        var after = desktop.PulseStrength;
        desktop.Vibrate(50);
        desktop.Cancel();

        // For a 200 ms buzz begun at 10.0, strength is 1 at the start, 0.5 at 10.1 and 0 at 10.25,
        // past the end.
        Assert.Equal((1f, 0.5f, 0f), (atStart, halfway, after), new NearComparer());
        // The clock has not moved since the 50 ms buzz began, so the zero comes from Cancel, which
        // also counts as the third request.
        Assert.Equal(0, desktop.PulseStrength);
        Assert.Equal(3, desktop.RequestCount);
        Assert.Equal(heard, desktop.Recent);
    }

    private sealed class NearComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y)
            => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
