namespace Crease.Services.Ads;

/// <summary>Holds back what a presenter reports until the card's open event has gone out, then lets it through in order.</summary>
internal sealed class PresentGate
{
    private readonly Lock _lock = new();
    private readonly List<Action> _held = [];
    private bool _open;

    public void Run(Action action)
    {
        lock (_lock)
        {
            if (!_open)
            {
                _held.Add(action);
                return;
            }
        }
        action();
    }

    public void Open()
    {
        Action[] held;
        lock (_lock)
        {
            _open = true;
            held = [.. _held];
            _held.Clear();
        }
        foreach (var action in held)
            action();
    }
}
