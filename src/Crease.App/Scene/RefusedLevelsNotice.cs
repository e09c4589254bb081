using System.Globalization;
using Crease.Engine;
using Packs.TextLocalize;
using ToastView;

namespace Crease.App.Scene;

/// <summary>Tells the player, once the game has started, which level files were refused at load; the log says why.</summary>
internal sealed class RefusedLevelsNotice : Component
{
    public ToastEvent? toastEvent;
    public TextLocalizeData? text;
    public List<string> fileNames = [];

    protected override void Start()
    {
        if (fileNames.Count == 0 || !Exists(toastEvent))
            return;
        var format = (Exists(text) ? text.GetText() : null) ?? "{0}";
        toastEvent.InvokeEventShowToast(string.Format(CultureInfo.CurrentCulture, format, string.Join(", ", fileNames)));
    }
}
