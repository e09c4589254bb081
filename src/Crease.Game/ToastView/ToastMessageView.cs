using System.Collections;
using PoolerPack;

namespace ToastView;

/// <summary>One toast: shows its message, then hides itself after <see cref="showTime"/> seconds and waits to be reused.</summary>
public sealed class ToastMessageView : ObjPooler
{
    public Label? textView;
    public float showTime = 2;

    /// <summary>Puts <paramref name="message"/> in the label, shows the view and starts its countdown.</summary>
    public void Setup(string message)
    {
        if (EngineObject.Exists(textView))
            textView.Text = message;
        Active();
        if (SceneObject.ActiveInHierarchy)
            StartTask(IeAutoHide());
    }

    private IEnumerator IeAutoHide()
    {
        yield return Wait.Seconds(showTime);
        Inactive();
    }
}
