/*
 * Holds the look of each theme as data: an id, the level it requires, whether it is owned from the
 * start, and patterns for the paper's front, its back and the background behind it. The patterns
 * are put together from the functions of Patterns and are painted later, when ThemeCommands.Build
 * walks the list and passes them to ThemeRenderer. That command also names the picture files after
 * the id and copies the level and ownership into the description, so a change here shows after the
 * themes are built again.
 */
using SkiaSharp;
using static Crease.Content.Themes.Patterns;

namespace Crease.Content.Themes;

/// <summary>The game's themes, in shop order: the first is owned from the start, the others unlock along the levels.</summary>
public static class ThemeCatalog
{
    /// <summary>
    /// Position matters beyond display: Build derives a theme's seeds from its index, so inserting
    /// or moving an entry changes the seeds of those it shifts; adding at the end leaves them
    /// alone. Ids must be unique, as two alike would write the same files. Each Layers list starts
    /// with an opaque Plain or Wash, and the translucent marks come after it. A fourth number in a
    /// colour is its alpha out of 255, so 26 is about a tenth. Required levels rise along the list,
    /// from 0 to 26.
    /// </summary>
    public static IReadOnlyList<ThemeLook> All { get; } =
    [
        new("cream", 0, true,
            Front: Plain(new SKColor(247, 242, 232)),
            Back: Plain(new SKColor(196, 218, 232)),
            Background: Layers(Wash(new SKColor(226, 215, 197), new SKColor(204, 190, 168)), Fibres(new SKColor(150, 120, 90, 26), 700, 14), Vignette(0.18f))),
        new("kraft", 3, false,
            Front: Layers(Plain(new SKColor(200, 160, 114)), Fibres(new SKColor(120, 84, 48, 60), 900, 12), Fibres(new SKColor(235, 205, 160, 60), 500, 9)),
            Back: Layers(Plain(new SKColor(226, 196, 152)), Fibres(new SKColor(150, 110, 70, 50), 700, 10)),
            Background: Layers(Wash(new SKColor(92, 66, 48), new SKColor(64, 44, 32)), Stripes(new SKColor(255, 230, 200, 10), 18, 64), Fibres(new SKColor(30, 18, 10, 40), 500, 40), Vignette(0.3f))),
        new("graph", 6, false,
            Front: Layers(Plain(new SKColor(250, 251, 247)), Grid(new SKColor(120, 170, 205, 150), 25.6f, 5)),
            Back: Layers(Plain(new SKColor(252, 236, 170)), Grid(new SKColor(200, 160, 60, 90), 25.6f, 100)),
            Background: Layers(Wash(new SKColor(62, 112, 98), new SKColor(44, 86, 74)), Grid(new SKColor(220, 240, 230, 60), 30, 5, 15), Vignette(0.25f))),
        new("washi-waves", 10, false,
            Front: Layers(Plain(new SKColor(244, 238, 224)), Waves(new SKColor(244, 238, 224), new SKColor(74, 104, 150, 120), 42)),
            Back: Layers(Plain(new SKColor(52, 78, 122)), Fibres(new SKColor(255, 255, 255, 22), 500, 10)),
            Background: Layers(Wash(new SKColor(196, 210, 226), new SKColor(160, 180, 206)), Waves(SKColors.Transparent, new SKColor(255, 255, 255, 60), 80), Vignette(0.2f))),
        new("washi-blossom", 14, false,
            Front: Layers(Plain(new SKColor(250, 234, 236)), Blossoms(new SKColor(236, 168, 182, 150), new SKColor(214, 120, 140, 170), 40, 26)),
            Back: Layers(Plain(new SKColor(232, 150, 168)), Fibres(new SKColor(255, 255, 255, 30), 500, 10)),
            Background: Layers(Wash(new SKColor(246, 222, 214), new SKColor(230, 196, 196)), Blossoms(new SKColor(255, 255, 255, 90), new SKColor(240, 190, 200, 120), 30, 46), Vignette(0.16f))),
        new("night", 18, false,
            Front: Layers(Wash(new SKColor(84, 104, 166), new SKColor(62, 78, 138)), Stars(new SKColor(255, 246, 214), 260, 14, 9)),
            Back: Layers(Plain(new SKColor(226, 186, 98)), Fibres(new SKColor(255, 240, 200, 50), 500, 10)),
            Background: Layers(Wash(new SKColor(8, 11, 28), new SKColor(26, 22, 54)), Stars(new SKColor(255, 250, 230), 500, 22, 12), Vignette(0.3f))),
        new("garden", 22, false,
            Front: Layers(Plain(new SKColor(236, 244, 224)), Leaves(new SKColor(150, 190, 120, 120), new SKColor(236, 244, 224, 160), 46, 22)),
            Back: Layers(Plain(new SKColor(122, 168, 102)), Fibres(new SKColor(255, 255, 255, 26), 500, 10)),
            Background: Layers(Wash(new SKColor(176, 206, 150), new SKColor(126, 168, 112)), Leaves(new SKColor(90, 140, 80, 90), new SKColor(176, 206, 150, 120), 60, 40), Vignette(0.2f))),
        new("candy", 26, false,
            Front: Layers(Plain(new SKColor(253, 244, 240)), Stripes(new SKColor(246, 170, 170, 110), 14, 44)),
            Back: Layers(Plain(new SKColor(160, 214, 210)), Dots(new SKColor(255, 255, 255, 120), 5, 30)),
            Background: Layers(Wash(new SKColor(250, 214, 196), new SKColor(236, 180, 176)), Dots(new SKColor(255, 255, 255, 70), 9, 54), Vignette(0.16f))),
    ];
}
