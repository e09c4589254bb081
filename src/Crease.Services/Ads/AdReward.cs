namespace Crease.Services.Ads;

/// <summary>What a rewarded ad grants when it is watched to its end.</summary>
/// <param name="Type">The kind of reward.</param>
/// <param name="Amount">How much of it.</param>
public sealed record AdReward(string Type, double Amount);
