namespace Packs.AdsManager;

/// <summary>The room a canvas keeps for the banner, made by <see cref="AdsSceneBuilder.AddBannerSpace"/>.</summary>
/// <param name="View">Keeps <paramref name="Space"/> as tall as the banner.</param>
/// <param name="Space">The strip of the canvas the banner covers, at the banner's edge of the screen.</param>
/// <param name="Clear">A line along the inner edge of <paramref name="Space"/>: UI placed under it, anchored to it, stays clear of the banner.</param>
public sealed record BannerSpace(BannerSizeViewUI View, RectTransform Space, RectTransform Clear);
