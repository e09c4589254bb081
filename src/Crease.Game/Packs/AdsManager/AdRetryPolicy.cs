namespace Packs.AdsManager;

/// <summary>When a failed ad load is tried again: first after <see cref="StartSeconds"/>, then after twice the delay before, until a delay reaches <see cref="MaxDoubledSeconds"/>; a load that succeeds starts over.</summary>
/// <param name="StartSeconds">The delay before the first retry.</param>
/// <param name="MaxDoubledSeconds">Delays below this still double; from it on they stay as they are.</param>
public sealed record AdRetryPolicy(float StartSeconds, float MaxDoubledSeconds)
{
    /// <summary>Four seconds, doubling while under thirty: 4, 8, 16, 32, 32, ...</summary>
    public static AdRetryPolicy Default { get; } = new(4.0f, 30.0f);
}
