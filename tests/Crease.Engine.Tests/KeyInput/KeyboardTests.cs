/*
 * Checks that key presses reported to the runtime reach components for one frame, and that the
 * full-screen setting reaches the app. KeyReader turns what it sees in each update into a line of
 * text, and the test compares the lines.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.KeyInput;

public sealed class KeyboardTests
{
    [Fact]
    public void A_reported_press_is_seen_for_the_whole_next_frame_only_and_escape_is_also_the_back_key()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new SceneObject("Reader").AddComponent<KeyReader>(r => r.seen = seen);

        host.Runtime.Keyboard.ReportKeyPress(Key.Z);
        host.Runtime.Keyboard.ReportKeyPress(Key.Escape);
        host.Step();
        host.Step();
        host.Runtime.Keyboard.ReportKeyPress(Key.None);
        // Neither None nor a number outside the enum may show up or throw, so frame 3 stays empty.
        host.Runtime.Keyboard.ReportKeyPress((Key)200);
        host.Step();

        // Escape comes before Z although Z was reported first, because the reader goes through the
        // enum in value order.
        Assert.Equal(["frame 1: Escape Z back", "frame 2:", "frame 3:"], seen);
    }

    [Fact]
    public void Full_screen_is_a_setting_the_host_applies_and_the_headless_host_keeps()
    {
        using var host = new HeadlessHost();
        Assert.False(Screen.FullScreen);
        Screen.FullScreen = true;
        host.Step();
        Assert.True(host.Runtime.App.FullScreen);
    }

    private sealed class KeyReader : Component
    {
        public List<string> seen = [];
        private int _frame;

        protected override void Update()
        {
            _frame++;
            var keys = Enum.GetValues<Key>().Where(Keyboard.IsKeyPressed).Select(k => k.ToString()).ToList();
            if (Input.BackPressed)
                keys.Add("back");
            seen.Add($"frame {_frame}:" + string.Concat(keys.Select(k => " " + k)));
        }
    }
}
