namespace Crease.Engine;

/// <summary>Captures what the screen shows: as a texture, or as PNG bytes to save or share.</summary>
/// <remarks>
/// Call it from an end-of-frame task (<c>yield return Wait.EndOfFrame</c>) to get the frame just drawn; called
/// earlier in a frame it reads whatever the back buffer holds. A host without a screen (the headless host)
/// registers no provider, and every capture returns null.
/// </remarks>
public static class ScreenCapture
{
    /// <summary>True when the current run can capture its screen.</summary>
    public static bool IsAvailable => Provider is not null;

    private static IScreenCaptureProvider? Provider
        => RunContext.Existing is { Runtime.IsShutDown: false } context ? context.Capture : null;

    /// <summary>Lets <paramref name="runtime"/> capture through <paramref name="provider"/> (null removes it); hosts call this.</summary>
    public static void SetProvider(EngineRuntime runtime, IScreenCaptureProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Context.Capture = provider;
    }

    /// <summary>The screen as a new texture made from pixels (repeat off, no mipmaps), or null without a screen.</summary>
    public static Texture2D? CaptureScreenshotAsTexture(string name = "Screenshot")
    {
        var provider = Provider;
        if (provider is null)
            return null;
        var pixels = provider.ReadPixels(out var width, out var height);
        if (pixels is null)
            return null;
        var texture = Texture2D.FromPixels(name, width, height, pixels);
        texture.WrapMode = TextureWrapMode.Clamp;
        texture.Mipmaps = false;
        return texture;
    }

    /// <summary>The screen as PNG file bytes, or null without a screen.</summary>
    public static byte[]? CaptureScreenshotAsPng() => Provider?.EncodePng();
}
