using System.Globalization;

namespace ToastView;

/// <summary>Fills the numbered placeholders "{0}", "{1}", ... of <see cref="format"/> and shows the result.</summary>
/// <remarks>
/// Placeholders are replaced in index order on the growing text, so an input that itself holds a later
/// placeholder is expanded by the later step; placeholders without an input stay as they are. A localized
/// label binds its text to <see cref="SetFormat"/> and a value view binds to <see cref="SetAString"/>, in either
/// order: "Level {0}" with 5 shows "Level 5", and "Màn 5" once Vietnamese is picked.
/// </remarks>
public sealed class TextFormatView : Component
{
    public string format = "";
    public Label? textView;

    private string[] _inputs = [];

    /// <summary>Substitutes <paramref name="inputs"/> into the format and puts the result in the label, if any.</summary>
    public void SetString(IReadOnlyList<string> inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        _inputs = [.. inputs];
        var text = format ?? "";
        for (var i = 0; i < inputs.Count; i++)
        {
            var key = "{" + i.ToString(CultureInfo.InvariantCulture) + "}";
            if (text.Contains(key, StringComparison.Ordinal))
                text = text.Replace(key, inputs[i] ?? "", StringComparison.Ordinal);
        }
        if (EngineObject.Exists(textView))
            textView.Text = text;
    }

    /// <summary>Substitutes one input, as a list of one.</summary>
    public void SetAString(string input) => SetString([input]);

    /// <summary>Replaces the format (a localized text, say) and shows it with the inputs given last.</summary>
    public void SetFormat(string newFormat)
    {
        format = newFormat ?? "";
        SetString(_inputs);
    }
}
