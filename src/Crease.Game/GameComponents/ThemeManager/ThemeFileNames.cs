namespace GameComponents.ThemeManager;

/// <summary>The picture files of one theme, as plain file names beside the description.</summary>
public sealed class ThemeFileNames
{
    /// <summary>Printed on the paper's front.</summary>
    public string Front { get; set; } = "";

    /// <summary>Printed on the paper's back.</summary>
    public string Back { get; set; } = "";

    /// <summary>The picture behind the paper.</summary>
    public string Background { get; set; } = "";

    /// <summary>The small picture of the paper in the shop and the offer.</summary>
    public string Avatar { get; set; } = "";
}
