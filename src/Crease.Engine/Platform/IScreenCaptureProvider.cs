namespace Crease.Engine;

/// <summary>What a host with a screen provides to read back the frame it has drawn.</summary>
public interface IScreenCaptureProvider
{
    /// <summary>The drawn frame as RGBA bytes, bottom row first, or null when it cannot be read.</summary>
    byte[]? ReadPixels(out int width, out int height);

    /// <summary>The drawn frame encoded as a PNG file, or null when it cannot be read.</summary>
    byte[]? EncodePng();
}
