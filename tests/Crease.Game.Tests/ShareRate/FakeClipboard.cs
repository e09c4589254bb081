using Crease.Services.Share;

namespace Crease.Game.Tests.ShareRate;

/// <summary>A clipboard that keeps the texts it gets, or refuses them.</summary>
public sealed class FakeClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    public bool Works { get; set; } = true;

    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (_texts)
                return [.. _texts];
        }
    }

    public bool SetText(string text)
    {
        if (!Works)
            return false;
        lock (_texts)
            _texts.Add(text);
        return true;
    }
}
