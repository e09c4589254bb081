namespace Crease.Services;

/// <summary>The words the desktop services show the player (the share sheet, the house ads), looked up by name in the game's localized texts.</summary>
/// <remarks>
/// The names are those of the game's text assets ("share-copy-link", "ad-badge", ...). The game sets
/// <see cref="Lookup"/> to its texts in the selected language; each text falls back to the English given
/// where it is used when there is no lookup or it knows no such name. A presenter reads its words each time it
/// shows something, so a change of language takes effect from the next showing on.
/// </remarks>
public sealed class ServiceTexts
{
    /// <summary>The text named by the argument in the selected language; null or empty when there is none.</summary>
    public Func<string, string?>? Lookup { get; set; }

    /// <summary>The text named <paramref name="name"/>, or <paramref name="english"/> when there is none.</summary>
    public string Get(string name, string english)
    {
        var text = Lookup?.Invoke(name);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>The text named <paramref name="name"/> (or <paramref name="english"/>) with "{0}" replaced by <paramref name="value"/>.</summary>
    public string Format(string name, string english, string value)
        => Get(name, english).Replace("{0}", value, StringComparison.Ordinal);
}
