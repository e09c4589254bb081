/*
 * Builds a small canvas in a real window, clicks its button with xdotool and checks both the
 * handler's effect and the pixels drawn. Two threads take part: the host runs the scene through
 * WindowThread while a driver thread finds the window by title, waits for frames and clicks. The
 * run ends at its frame limit and saves a screenshot; only then are the log, the driver's outcome,
 * the click count and the picture examined. Positions in the scene, the click point and the
 * sampled pixels depend on one another and must be changed together.
 */
using System.Numerics;
using Crease.App.Tests.GameWindow;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Crease.App.Tests.UI;

/// <summary>A canvas in the real window under the virtual X server, clicked with real pointer input.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UiWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-ui-").FullName;
    /// <summary>
    /// The random suffix gives each test instance its own title, so that the driver's search by
    /// title does not pick up a window from another run.
    /// </summary>
    private readonly string _title = "Crease UI check " + Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// Written by the button's handler during the run and read by the test after the run has ended.
    /// </summary>
    private int _clicks;
    private Label _status = null!;

    public void Dispose()
    {
        Directory.Delete(_directory, recursive: true);
    }

    [WindowFact]
    public void A_button_clicked_through_the_window_runs_its_handler_once_and_the_screenshot_shows_its_text()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: install it to run the window tests");
        var fontPath = FindFont();
        var shot = Path.Combine(_directory, "ui.png");
        // Entered before the driver thread is started, since that thread counts this run's frames
        // to know when to click.
        using var run = RunContext.Enter(new RunContext());
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(_directory, "data"), ScreenWidth = Width, ScreenHeight = Height });
        // Frames keep coming while the canvas is still: the driver and the run's end count them.
        var host = new RaylibHost(new WindowOptions { KeepWindowOpen = true, Title = _title, Width = Width, Height = Height, MaxFrames = 360, ScreenshotPath = shot, WaitWhenStill = false });

        // The button's centre, 180 canvas units below the middle: window pixels from the top-left.
        Exception? driverError = null;
        var driver = new Thread(() =>
        {
            try
            {
                ClickInWindow(new Vector2(270, 480 + 180));
            }
            catch (Exception ex)
            {
                // An exception that escaped a plain thread would end the whole test process, so it
                // is kept here and asserted on the test's thread.
                driverError = ex;
            }
        });
        // Started before the host, because the call below returns only when the run is over. The
        // click therefore has to land after frame 10 and before the limit of 360 frames.
        driver.Start();
        bool ok;
        try
        {
            ok = Crease.App.Tests.Rendering.WindowThread.Invoke(() => host.Run(runtime, r => BuildScene(r, fontPath)));
        }
        finally
        {
            // The sink is removed even when the run throws, so it does not go on collecting
            // messages after this test.
            Log.RemoveSink(log);
        }
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        // Joining first guarantees that the driver has finished, so driverError holds its final
        // value when it is read below.
        Assert.True(driver.Join(TimeSpan.FromSeconds(30)), "xdotool did not finish");

        Assert.True(ok);
        // Kept beside the test assembly for a person to look at.
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "ui-window.png"), overwrite: true);
        // Checked ahead of the click count, so that a failed click reports its cause and not just
        // a count of 0.
        Assert.Null(driverError);
        Assert.Equal(1, _clicks);
        Assert.Equal("Clicked 1 time", _status.Text);
        AssertTextIsDrawn(shot);
    }

    private void BuildScene(EngineRuntime runtime, string fontPath)
    {
        // Set before the labels are created, as none of them is given a font of its own.
        runtime.Context.DefaultFont = new Font(fontPath, 48);
        var canvasRect = RectTransform.NewObject("Canvas");
        canvasRect.SceneObject.AddComponent<CanvasScaler>();
        canvasRect.SceneObject.AddComponent<Canvas>();

        var card = RectTransform.NewObject("Card", canvasRect);
        card.SizeDelta = new Vector2(460, 640);
        card.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#FFFCF5");
            i.CornerRadius = 32;
        });
        card.SceneObject.AddComponent<Shadow>();

        AddLabel(card, "Title", new Vector2(0, 250), new Vector2(400, 70), "Crease", 56, Color.FromHex("#3B3128"));
        AddLabel(card, "Body", new Vector2(0, 160), new Vector2(380, 100), "Fold the paper in the right order to put the picture together.", 26, Color.FromHex("#6B5E52"));
        AddLabel(card, "Vietnamese", new Vector2(0, 90), new Vector2(380, 40), "Gấp giấy · Tiếng Việt", 26, Color.FromHex("#6B5E52"));

        var picture = RectTransform.NewObject("Picture", card);
        picture.SizeDelta = new Vector2(220, 160);
        picture.AnchoredPosition = new Vector2(0, -40);
        picture.SceneObject.AddComponent<Image>(i => i.Texture = Stripes());

        var button = RectTransform.NewObject("Play", canvasRect);
        button.SizeDelta = new Vector2(300, 96);
        // Centred at window pixel (270, 660), the button covers x 120 to 420 and y 612 to 708. The
        // driver clicks that centre and the colour check samples (150, 660), so moving or resizing
        // the button affects both.
        button.AnchoredPosition = new Vector2(0, -180);
        button.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#E07A5F");
            i.CornerRadius = 48;
        });
        button.SceneObject.AddComponent<Shadow>(s => s.Color = new Color(0.5f, 0.2f, 0.1f, 0.3f));
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            // A second click would show up both in the counter and in the text, which would read
            // "Clicked 2 time".
            _clicks++;
            _status.Text = $"Clicked {_clicks} time";
        });
        AddLabel(button, "Caption", Vector2.Zero, new Vector2(280, 80), "Play", 40, Color.White);

        // Assigned after the handler is registered, which works because the handler reads the
        // field only when a click arrives. Its centre is 780 pixels from the top, the middle of
        // the rows that AssertTextIsDrawn scans.
        _status = AddLabel(canvasRect, "Status", new Vector2(0, -300), new Vector2(460, 60), "Not clicked yet", 30, Color.FromHex("#3B3128"));
    }

    private static Label AddLabel(RectTransform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        // Returns the label so that a caller can keep it, as the status line does to change its
        // text later.
        return rect.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
        });
    }

    /// <summary>A picture made at run time: soft diagonal stripes in the palette.</summary>
    private static Texture2D Stripes()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four bytes per pixel, row after row: x = 2, y = 1 starts at (64 + 2) * 4 = 264.
                var i = (y * size + x) * 4;
                // Pixels with the same x + y share a colour, which makes the stripes diagonal, and
                // the colour flips every 8 steps: a sum of 7 is in the first band, 8 in the
                // second.
                var band = (x + y) / 8 % 2 == 0;
                pixels[i] = band ? (byte)0x81 : (byte)0xF2;
                pixels[i + 1] = band ? (byte)0xB2 : (byte)0xCC;
                pixels[i + 2] = band ? (byte)0x9A : (byte)0x8F;
                pixels[i + 3] = 255;
            }
        }
        return Texture2D.FromPixels("stripes", size, size, pixels);
    }

    private void ClickInWindow(Vector2 point)
    {
        var window = DesktopTools.FindWindow(_title);
        // The driver runs in the run's context: it waits until a few frames have laid the canvas out.
        Assert.True(SpinWait.SpinUntil(() => Time.FrameCount >= 10, TimeSpan.FromSeconds(30)), "the window drew no frames");
        DesktopTools.Click(window, (int)point.X, (int)point.Y);
    }

    /// <summary>The status line's area holds dark ink on the light paper, with sharp edges: few in-between tones.</summary>
    private static void AssertTextIsDrawn(string shot)
    {
        // Raylib allocates the image outside the garbage collector, so it is unloaded in the
        // finally block even when an assertion fails.
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(Width, image.Width);
            int ink = 0, paper = 0, between = 0;
            // The status line "Clicked 1 time", centred 300 below the middle, inside the card (y from the top: 758 to 798).
            for (var y = 758; y < 798; y++)
            {
                for (var x = 140; x < 400; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Integer weights adding up to 1000 keep the result within 0 to 255. The text
                    // colour #3B3128 gives 50 and counts as ink; the card's #FFFCF5 gives 252 and
                    // counts as paper.
                    var luminance = (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
                    if (luminance < 110)
                        ink++;
                    else if (luminance > 200)
                        paper++;
                    else
                        between++;
                }
            }
            Assert.True(ink > 300, $"no text in the status area ({ink} dark pixels)");
            Assert.True(paper > ink, "the status area is not mostly paper");
            Assert.True(between < ink * 1.5, $"the text is blurred: {between} in-between pixels for {ink} dark ones");

            // The button keeps its colour where there is no caption.
            var button = RL.GetImageColor(image, 150, 660);
            // The fill #E07A5F has red 224 and green 122, so both ranges leave some tolerance
            // around it. The sample lies 30 pixels inside the button's left edge at mid-height,
            // where the rounded corners do not cut in.
            Assert.InRange(button.R, 200, 240);
            Assert.InRange(button.G, 100, 140);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Ordinal sorting makes the choice independent of directory order and culture, so the same set
    /// of fonts yields the same file. A folder without a .ttf file stops the test with a message
    /// that names it.
    /// </summary>
    private static string FindFont()
        => Directory.GetFiles(TestContent.Fonts, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault()
           ?? throw new InvalidOperationException($"No font in {TestContent.Fonts}.");
}
