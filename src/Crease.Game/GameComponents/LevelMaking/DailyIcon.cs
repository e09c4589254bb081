namespace GameComponents.LevelMaking;

/// <summary>A picture the daily puzzle may use: its file name in the icons folder (the PNG) and its pixels.</summary>
public sealed record DailyIcon(string FileName, IconPicture Picture)
{
    /// <summary>
    /// The icons from their pixel copies (file name and bytes of each NAME<see cref="IconPixels.FileEnding"/>), in
    /// ordinal order of the names, so every machine draws from the same list; a copy that does not read is
    /// left out with an error line.
    /// </summary>
    public static List<DailyIcon> FromPixelCopies(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var icons = new List<DailyIcon>();
        foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (IconPixels.Decode(bytes, out var fault) is not { } pixels)
            {
                Log.Error($"Icon copy {name} cannot be read: {fault}");
                continue;
            }
            icons.Add(new DailyIcon(Path.ChangeExtension(name, ".png"), pixels.ToPicture()));
        }
        return icons;
    }
}
