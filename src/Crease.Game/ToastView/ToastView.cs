using System.Numerics;
using PoolerPack;

namespace ToastView;

/// <summary>Shows toasts as pooled copies of a template message, each placed where the template stands.</summary>
public sealed class ToastView : Component
{
    public ToastMessageView? toastMessageView;

    private Pooler? _pooler;

    /// <summary>Shows <paramref name="message"/> in a hidden earlier message view, or in a new copy of the template.</summary>
    public void ShowToast(string message)
    {
        if (!EngineObject.Exists(toastMessageView))
            return;
        _pooler ??= new Pooler();
        var template = toastMessageView.Transform;
        var view = _pooler.GetObj(toastMessageView, template.Parent);
        if (view is null)
            return;
        var placed = view.Transform;
        placed.LocalScale = Vector3.One;
        view.Setup(message);
        placed.LocalPosition = template.LocalPosition;
        // On a UI rectangle the layout places the object from its anchors, so they follow the template too.
        if (placed is RectTransform rect && template is RectTransform source)
        {
            rect.AnchorMin = source.AnchorMin;
            rect.AnchorMax = source.AnchorMax;
            rect.Pivot = source.Pivot;
            rect.AnchoredPosition = source.AnchoredPosition;
            rect.SizeDelta = source.SizeDelta;
        }
    }
}
