using Crease.Services.Share;
namespace Crease.Testing.Share;

/// <summary>A share sheet without a screen: it remembers what it shows, and a test or a script makes the choice.</summary>
public sealed class HeadlessSharePresenter : ISharePresenter
{
    private Action<ShareTarget>? _choose;

    /// <summary>What is showing, or null.</summary>
    public ShareSheetContent? Showing { get; private set; }

    /// <summary>Number of times a sheet was shown.</summary>
    public int ShownCount { get; private set; }

    /// <inheritdoc/>
    public void Show(ShareSheetContent content, Action<ShareTarget> choose)
    {
        Showing = content ?? throw new ArgumentNullException(nameof(content));
        _choose = choose ?? throw new ArgumentNullException(nameof(choose));
        ShownCount++;
    }

    /// <inheritdoc/>
    public void Hide()
    {
        Showing = null;
        _choose = null;
    }

    /// <summary>Picks <paramref name="target"/> on the sheet that is showing; false when none is.</summary>
    public bool Choose(ShareTarget target)
    {
        var choose = _choose;
        if (choose is null)
            return false;
        choose(target);
        return true;
    }
}
