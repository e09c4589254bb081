using System.Globalization;
using System.Numerics;

namespace GameComponents.LevelMaking;

/// <summary>
/// The colours a theme draws the paper in, as the window shows them: the mean colour of its front and back
/// textures (the shader mixes the icon into the texture and dims the back a little) and of its background.
/// </summary>
/// <remarks>
/// Pictures are judged in every theme's colours, so that an order that looks right in one theme and wrong in
/// another is caught: a dark icon on the night theme's dark paper shows less than on cream. The values are the
/// textures' means; <c>ThemePaletteTests</c> holds them against the pictures in content/themes.
/// </remarks>
public sealed record PaperPalette(string Theme, Vector3 Front, Vector3 Back, Vector3 Background)
{
    /// <summary>How much the paper shader dims the back of the sheet.</summary>
    public const float BackShade = 0.97f;

    /// <summary>Every theme the game ships, in the order of themes.json.</summary>
    public static IReadOnlyList<PaperPalette> Themes { get; } =
    [
        Of("cream", "#F7F2E8", "#C4DAE8", "#D4C8B4"),
        Of("kraft", "#C79F71", "#E1C397", "#543E2F"),
        Of("graph", "#F4F7F5", "#FAEBA8", "#3B665A"),
        Of("washi-waves", "#D9D9D4", "#354F7A", "#C2CEDD"),
        Of("washi-blossom", "#F7DEE2", "#E896A8", "#ECD3CF"),
        Of("night", "#4B5D99", "#E2BA63", "#1A192F"),
        Of("garden", "#E8F2DC", "#7BA867", "#94B781"),
        Of("candy", "#FBE6E2", "#A4D8D4", "#F0C4BA"),
    ];

    /// <summary>The first theme, the one a new player sees; pictures for a maker to look at are drawn in it.</summary>
    public static PaperPalette Default => Themes[0];

    /// <summary>The plain paper of one side (1 front, 2 back) as the window shows it.</summary>
    public Vector3 Paper(int side) => side == 2 ? Back * BackShade : Front;

    /// <summary>A palette from three colours written #RRGGBB.</summary>
    public static PaperPalette Of(string theme, string front, string back, string background)
        => new(theme, Parse(front), Parse(back), Parse(background));

    private static Vector3 Parse(string hex)
    {
        var value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector3((value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
    }
}
