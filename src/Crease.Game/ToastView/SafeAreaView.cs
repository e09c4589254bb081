namespace ToastView;

/// <summary>Keeps its UI rectangle's anchors on the screen's safe area (the part free of notches and system bars).</summary>
/// <remarks>Refits whenever the rectangle changes size, which a change of window size brings; offsets are left alone.</remarks>
public sealed class SafeAreaView : Component
{
    protected override void OnRectTransformDimensionsChange()
    {
        if (Transform is not RectTransform rect)
            return;
        var area = Screen.SafeArea;
        var width = (float)Math.Max(1, Screen.Width);
        var height = (float)Math.Max(1, Screen.Height);
        var min = new System.Numerics.Vector2(area.X / width, area.Y / height);
        var max = new System.Numerics.Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
        // Setting unchanged anchors would mark the layout dirty for nothing.
        if (rect.AnchorMin != min)
            rect.AnchorMin = min;
        if (rect.AnchorMax != max)
            rect.AnchorMax = max;
    }
}
