/*
 * Renders a small in-memory icon set, a red dot with the alias spot, and checks the SVG, where the
 * picture is opaque or clear, and the null for an unknown name.
 */
using System.Text.Json;
using Crease.Content.Icons;

namespace Crease.Game.Tests.Content;

public sealed class IconRendererTests
{
    private const string Set = """
        { "prefix": "test", "width": 32, "height": 32,
          "icons": { "dot": { "body": "<circle cx='16' cy='16' r='8' fill='#f00'/>" } },
          "aliases": { "spot": { "parent": "dot" } } }
        """;

    [Fact]
    public void An_icon_renders_through_its_alias_to_a_square_png_that_is_clear_round_the_picture()
    {
        using var set = JsonDocument.Parse(Set);

        var svg = IconRenderer.ToSvg(set.RootElement, "spot");
        var mask = IconMask.FromPng(IconRenderer.Render(svg!), size: 8);

        Assert.Contains("viewBox=\"0 0 32 32\"", svg, StringComparison.Ordinal);
        Assert.NotNull(mask);
        // Each of the 8 x 8 cells spans 4 units, so cell (4, 4) covers 16 to 20, inside the
        // circle.
        Assert.True(mask.IsOpaque(4, 4));
        Assert.False(mask.IsOpaque(0, 0));
        Assert.Null(IconRenderer.ToSvg(set.RootElement, "missing"));
    }
}
