using Crease.Engine;

namespace Crease.Game.Tests.ShareRate;

/// <summary>A screen that hands out a fixed PNG and counts the captures.</summary>
public sealed class FakeScreenCapture(byte[] png) : IScreenCaptureProvider
{
    public int Captures { get; private set; }

    public long CapturedInFrame { get; private set; }

    public byte[]? EncodePng()
    {
        Captures++;
        CapturedInFrame = Time.FrameCount;
        return png;
    }

    public byte[]? ReadPixels(out int width, out int height)
    {
        width = 1;
        height = 1;
        return [0, 0, 0, 255];
    }
}
