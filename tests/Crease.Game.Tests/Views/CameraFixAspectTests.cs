/*
 * Checks that CameraFixAspect sizes a camera from a reference width and height, a match factor and
 * the window shape. The host starts at 540 x 1080, and Fit sets up the component inside the
 * AddComponent callback, so the first fit has already happened when it returns. Later tests resize
 * the window to cause another fit, or leave out the camera to check the failure path.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Packs;

namespace Crease.Game.Tests.Views;

public sealed class CameraFixAspectTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Width = 540, Height = 1080 }); // aspect 0.5

    public void Dispose() => _host.Dispose();

    private static CameraFixAspect Fit(Camera? cam, float match, Vector2 reference, Action? onFit = null)
        => new SceneObject("Fit").AddComponent<CameraFixAspect>(f =>
        {
            f.cam = cam;
            f.match = match;
            f.referenceTarget = reference;
            if (onFit is not null)
                f.OnFit += onFit;
        });

    private static Camera Orthographic() => new SceneObject("Camera").AddComponent<Camera>(c => c.Orthographic = true);

    /// <summary>
    /// Match 0 gives 10 / 2 / 0.5 = 10, match 1 gives 16 / 2 = 8, and 0.5 gives the midpoint 9.
    /// </summary>
    [Theory]
    [InlineData(0, 10)] // the whole width of 10 shows: half of 10 / 0.5
    [InlineData(1, 8)] // the whole height of 16 shows
    [InlineData(0.5, 9)]
    [InlineData(2, 8)] // clamped to 1
    [InlineData(-1, 10)] // clamped to 0
    public void An_orthographic_camera_keeps_the_reference_width_or_height_or_a_blend(float match, float size)
    {
        var cam = Orthographic();
        Fit(cam, match, new Vector2(10, 16));
        Assert.Equal(size, cam.OrthographicSize, 4);
    }

    /// <summary>
    /// The blend is taken between the two vertical angles: (98.2132 + 50) / 2 = 74.1066.
    /// </summary>
    [Theory]
    [InlineData(0, 98.2132)] // 2 atan(tan(30 deg) / 0.5): the horizontal 60 degrees kept
    [InlineData(1, 50)]
    [InlineData(0.5, 74.1066)]
    public void A_perspective_camera_turns_the_horizontal_field_of_view_into_a_vertical_one_and_blends(float match, float fov)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>(c => c.Orthographic = false);
        Fit(cam, match, new Vector2(60, 50));
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    [Fact]
    public void A_new_window_shape_refits_and_raises_the_events_again_in_order()
    {
        var cam = Orthographic();
        var events = new List<string>();
        var fit = Fit(cam, 0, new Vector2(10, 16), () => events.Add("OnFit"));
        fit.onFit.AddListener(() => events.Add("onFit"));
        Assert.Equal(10, cam.OrthographicSize, 4);
        // Forgets the OnFit raised by the first fit, so that the list holds only what the resize
        // causes.
        events.Clear();

        // The aspect becomes 1, so the size is 10 / 2 / 1 = 5, and the refit needs no host step.
        _host.Resize(1080, 1080);
        Assert.Equal(5, cam.OrthographicSize, 4);
        Assert.Equal(["OnFit", "onFit"], events);

        fit.Enabled = false;
        _host.Resize(540, 1080);
        // A refit would have brought the size back to 10.
        Assert.Equal(5, cam.OrthographicSize, 4); // not followed while disabled
    }

    [Fact]
    public void Without_a_camera_it_logs_and_raises_nothing()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var fits = 0;
            Fit(null, 0, new Vector2(10, 16), () => fits++);
            Assert.Equal(0, fits);
            Assert.Contains("Camera is Null!", log.Messages);
        }
        finally
        {
            // The log is shared, so the sink is removed even when an assert fails.
            Log.RemoveSink(log);
        }
    }
}
