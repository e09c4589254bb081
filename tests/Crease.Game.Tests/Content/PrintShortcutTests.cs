using GameComponents.LevelView;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

/// <summary>The parts of the hidden test the print leaves out per triangle, where the paper shader then runs less per pixel.</summary>
public sealed class PrintShortcutTests
{
    private const int Steps = 8;

    [Fact]
    public void Over_every_shipped_level_the_shortcut_test_hides_exactly_the_points_the_whole_test_hides()
    {
        int triangles = 0, free = 0, allHidden = 0, narrowed = 0;
        var wrong = new List<string>();
        foreach (var (level, print, corners) in ShippedLevels())
        {
            var data = print.VertexData();
            for (var t = 0; t < corners.Length / 3; t++)
            {
                triangles++;
                var tests = print.HiddenTestsOf(t);
                if (print.CannotEndHidden(t))
                    free++;
                if (tests.AllHidden)
                    allHidden++;
                else if (tests.To - tests.From < level.SampleSuccessFoldSteps.Length - 1)
                    narrowed++;
                // What the vertex stage is handed: nothing prints where all is hidden, and the range it tests.
                var code = (int)data[3 * t].W;
                Assert.True(!tests.AllHidden || data[3 * t].Z == -1, $"{level.Name}: triangle {t} ends hidden but prints");
                Assert.Equal((tests.From, tests.To), (code / (64 * 64) % 64, code / (64 * 64 * 64)));
                // Points over the triangle, corners and edges included.
                foreach (var p in Points(corners, t))
                {
                    var whole = print.EndsHidden(t, p, shortcut: false);
                    if (whole != print.EndsHidden(t, p, shortcut: true))
                        wrong.Add($"{level.Name}: triangle {t} at {p}: the whole test says {whole}");
                    var front = print.Ink(t, p, showsFront: true, icon: null);
                    var back = print.Ink(t, p, showsFront: false, icon: null);
                    var inside = front.IconUv is { X: >= 0 and <= 1, Y: >= 0 and <= 1 };
                    if (print.CannotEndHidden(t) && inside && front.Ink + back.Ink != 1)
                        wrong.Add($"{level.Name}: triangle {t} cannot end hidden but hides {p}");
                    if (tests.AllHidden && front.Ink + back.Ink != 0)
                        wrong.Add($"{level.Name}: triangle {t} ends hidden but prints at {p}");
                }
            }
        }
        Assert.Empty(wrong);
        // Of 2,419 triangles when written: 334 free of the test, 990 hidden all over, 977 testing fewer flaps than a
        // level has lines after the first. None of one kind would mean that shortcut is off.
        Assert.True(free > 0 && allHidden > 0 && narrowed > 0, $"of {triangles} triangles, {free} free, {allHidden} hidden all over, {narrowed} narrowed");
    }

    private static IEnumerable<(LevelFile Level, PaperPrint Print, System.Numerics.Vector2[] Corners)> ShippedLevels()
    {
        foreach (var file in Directory.GetFiles(ContentFixture.Paths.Levels, "*.json").Order(StringComparer.Ordinal))
        {
            var level = LevelFile.Load(Path.GetFileName(file), File.ReadAllBytes(file), out _)!;
            var uvs = level.GetUvs();
            yield return (level, new PaperPrint(level), level.Triangles.Take(level.Triangles.Length / 3 * 3).Select(i => uvs[i]).ToArray());
        }
    }

    private static IEnumerable<System.Numerics.Vector2> Points(System.Numerics.Vector2[] corners, int t)
    {
        var (a, b, c) = (corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]);
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps - i; j++)
                yield return a + ((b - a) * (i / (float)Steps)) + ((c - a) * (j / (float)Steps));
        }
    }
}
