namespace Crease.Services.Ads;

/// <summary>What the network says an impression earned.</summary>
/// <param name="ValueMicros">The value in millionths of the currency unit.</param>
/// <param name="CurrencyCode">The currency.</param>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
