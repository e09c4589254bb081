/*
 * Opens one window, builds a single textured plane model and draws the same scene in a loop until
 * the window closes or a frame or time limit is met. One stopwatch drives the whole loop: it turns
 * the plane, times the drawing, checks the limit and sets the sleep that holds the pace. Drawing
 * times gather in a list that is sorted and summed up only after the window has closed. The exit
 * code is 0 after a run, 1 if no window opened and 2 for arguments it can't use.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Bare;

/// <summary>
/// The baseline the game's window is measured against: the least a Raylib program draws for a screen like the game's
/// (a 1,800-triangle textured mesh under a perspective camera, 100 rounded rectangles and some text) at 540 x 960, paced
/// and timed the way the game's window is (CPU time of each frame without the wait for the next one, 60 a second).
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Main(string[] args)
    {
        long? maxFrames = null;
        double? maxSeconds = null;
        var msaa = false;
        var stats = false;
        long skip = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option, so a trailing "--frames" falls through
                // to the usage message. A value that isn't a number throws from Parse instead.
                case "--frames" when i + 1 < args.Length:
                    maxFrames = long.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds" when i + 1 < args.Length:
                    maxSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--stats-skip" when i + 1 < args.Length:
                    skip = long.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--msaa":
                    msaa = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: Crease.Bare [--frames N] [--seconds S] [--msaa] [--stats] [--stats-skip N]");
                    return 2;
            }
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags while it creates the window, so this must come before InitWindow.
        RL.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        RL.InitWindow(Width, Height, "Bare");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return 1;
        }
        // Zero turns off raylib's own frame limiter, which would otherwise wait inside EndDrawing
        // and so be counted as drawing time.
        RL.SetTargetFPS(0);

        // 30 x 30 vertexes: 29 x 29 cells would be 1,682 triangles; raylib's plane takes the cell counts, 30 x 30 cells, 1,800 triangles.
        var mesh = RL.GenMeshPlane(4, 6, 30, 30);
        var checker = RL.GenImageChecked(256, 256, 32, 32, new Color(240, 232, 214, 255), new Color(214, 200, 176, 255));
        var texture = RL.LoadTextureFromImage(checker);
        RL.UnloadImage(checker);
        var model = RL.LoadModelFromMesh(mesh);
        unsafe
        {
            model.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }
        // The camera looks almost straight down, so up is −Z; the Y axis would be nearly parallel
        // to the view.
        var camera = new Camera3D(new Vector3(0, 7, 0.01f), Vector3.Zero, new Vector3(0, 0, -1), 50, CameraProjection.Perspective);

        var times = new List<double>(4096);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!RL.WindowShouldClose())
        {
            var start = clock.Elapsed.TotalSeconds;
            frames++;
            RL.BeginDrawing();
            RL.ClearBackground(new Color(250, 246, 238, 255));
            RL.BeginMode3D(camera);
            // The angle times 0.1 gives 2 degrees a second: after 9 s, 180 becomes 18 degrees. At
            // 18 s it jumps from 36 back to 0.
            var angle = (float)(start * 20 % 360);
            RL.DrawModelEx(model, Vector3.Zero, Vector3.UnitY, angle * 0.1f, Vector3.One, Color.White);
            RL.EndMode3D();
            for (var r = 0; r < 100; r++)
            {
                // Ten columns by ten rows: r = 37 gives column 7 and row 3, so x = 377 and y =
                // 304.
                var x = 20 + r % 10 * 51;
                var y = 40 + r / 10 * 88;
                RL.DrawRectangleRounded(new Rectangle(x, y, 44, 70), 0.3f, 8, new Color(92, 140, 120, 200));
            }
            RL.DrawText("Crease", 30, 880, 40, new Color(70, 52, 40, 255));
            RL.DrawText(FormattableString.Invariant($"frame {frames}"), 300, 890, 28, new Color(70, 52, 40, 255));
            RL.EndDrawing();
            // Read before the sleep, so the wait stays out of the frame's time.
            var elapsed = clock.Elapsed.TotalSeconds;
            if (frames > skip)
                times.Add((elapsed - start) * 1000.0);
            if (frames == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine(FormattableString.Invariant($"First interactive frame after {sinceStart.TotalMilliseconds:F0} ms (frame 1)"));
            }
            // Tested after drawing, so even a limit of 0 draws one frame.
            if ((maxFrames is { } f && frames >= f) || (maxSeconds is { } s && elapsed >= s))
                break;
            // Counted from this frame's start: 4 ms of work leaves about 12.7 ms to sleep. A frame
            // over 16.7 ms doesn't sleep, and its delay isn't made up later.
            var remaining = start + 1.0 / 60 - clock.Elapsed.TotalSeconds;
            if (remaining > 0)
                Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        // UnloadModel frees the mesh but not the texture, and both need the graphics context that
        // CloseWindow ends.
        RL.UnloadModel(model);
        RL.UnloadTexture(texture);
        RL.CloseWindow();
        if (stats)
        {
            times.Sort();
            Console.WriteLine(FormattableString.Invariant($"frames: {times.Count}, median: {Rank(times, 0.5):F2} ms, p95: {Rank(times, 0.95):F2} ms"));
        }
        return 0;
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Rank(List<double> sorted, double share)
        => sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];
}
