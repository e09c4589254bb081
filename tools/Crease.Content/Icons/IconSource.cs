namespace Crease.Content.Icons;

/// <summary>One entry of <c>content/icons/icons.json</c>: a picture of an icon set, rendered to <c>{Name}.png</c>.</summary>
public sealed class IconSource
{
    /// <summary>Icon name inside the set, and the PNG's file name without extension.</summary>
    public string Name { get; set; } = "";

    /// <summary>The icon set's prefix, naming its npm package <c>@iconify-json/{Set}</c>.</summary>
    public string Set { get; set; } = "";
}
