using GameComponents.LevelView;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

/// <summary>The triangles the print marks as unable to end hidden, where the paper shader leaves its per-pixel test out.</summary>
public sealed class PrintShortcutTests
{
    [Fact]
    public void Where_a_shipped_level_s_triangle_cannot_end_hidden_every_point_of_it_prints_and_the_shortcut_is_taken()
    {
        int marked = 0, triangles = 0;
        foreach (var file in Directory.GetFiles(ContentFixture.Paths.Levels, "*.json").Order(StringComparer.Ordinal))
        {
            var level = LevelFile.Load(Path.GetFileName(file), File.ReadAllBytes(file), out _)!;
            var print = new PaperPrint(level);
            var uvs = level.GetUvs();
            var corners = level.Triangles.Take(level.Triangles.Length / 3 * 3).Select(i => uvs[i]).ToArray();
            var data = print.VertexData();
            for (var t = 0; t < corners.Length / 3; t++)
            {
                triangles++;
                if (!print.CannotEndHidden(t))
                    continue;
                marked++;
                Assert.True(data[3 * t].W >= 64 * 64, $"{level.Name}: triangle {t} is not marked for the shader");
                // Points over the triangle, corners and edges included: without an icon every one prints on its side.
                for (var i = 0; i <= 6; i++)
                {
                    for (var j = 0; j <= 6 - i; j++)
                    {
                        var p = corners[3 * t] + ((corners[(3 * t) + 1] - corners[3 * t]) * (i / 6f)) + ((corners[(3 * t) + 2] - corners[3 * t]) * (j / 6f));
                        var front = print.Ink(t, p, showsFront: true, icon: null);
                        var back = print.Ink(t, p, showsFront: false, icon: null);
                        var inside = front.IconUv is { X: >= 0 and <= 1, Y: >= 0 and <= 1 };
                        Assert.True(!inside || front.Ink + back.Ink == 1, $"{level.Name}: triangle {t} hides {p}");
                    }
                }
            }
        }
        // 99 of 622 when written; none would mean the shortcut is off.
        Assert.True(marked > 0, $"none of {triangles} triangles take the shortcut");
    }
}
