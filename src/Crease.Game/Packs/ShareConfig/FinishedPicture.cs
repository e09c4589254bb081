namespace Packs.ShareConfig;

/// <summary>The picture the player finished last: the frame in which their last level was won, as a PNG, kept for sharing.</summary>
public sealed class FinishedPicture : SharedAsset
{
    /// <summary>The PNG of the last win's frame; null until a level is won in this run.</summary>
    public byte[]? Png { get; private set; }

    /// <summary>Keeps <paramref name="png"/> as the last finished picture.</summary>
    public void Keep(byte[] png) => Png = png;
}
