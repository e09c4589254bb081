namespace AdsManager;

/// <summary>Marks where a native ad would sit; it has no fields and does nothing.</summary>
public sealed class NativeAdsViewer : Component
{
}
