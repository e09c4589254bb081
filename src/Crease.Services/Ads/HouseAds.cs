namespace Crease.Services.Ads;

/// <summary>What every house ad grants and earns.</summary>
internal static class HouseAds
{
    public static AdReward Reward { get; } = new("Reward", 1);

    public static AdValue ImpressionValue { get; } = new(1000, "USD");
}
