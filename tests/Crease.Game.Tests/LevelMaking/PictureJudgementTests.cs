using Crease.Game.Tests.Content;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace Crease.Game.Tests.LevelMaking;

/// <summary>
/// The picture judgement a player would make: pictures drawn in the themes' colours, compared over the icon's ink.
/// The fixtures are levels whose orders the earlier judgement (a fixed pair of paper colours, a share of all the
/// paper) got wrong, and small sheets built here.
/// </summary>
public sealed class PictureJudgementTests
{
    public enum Verdict
    {
        /// <summary>The same picture in every theme (at most 3% of the ink differs).</summary>
        Same,

        /// <summary>Another picture in every theme, but not plainly (3% to 15%).</summary>
        Wrong,

        /// <summary>Plainly another picture in every theme (15% or more).</summary>
        PlainlyWrong,
    }

    public static TheoryData<string, string, int[], Verdict> Cases => new()
    {
        // Accepted by the old judgement although a quarter of the palette is missing.
        { "an accepted order of Harlequin that loses part of the palette", "056-harlequin.json", [1, 3, 0, 2, 4], Verdict.PlainlyWrong },
        // Accepted although the plane's tail is gone.
        { "an accepted order of Map Case without the tail", "082-map-case.json", [0, 1, 2, 3, 5, 6, 4, 7], Verdict.Wrong },
        // Rejected, but the whole strawberry shows, with a hairline: the player sees the right picture.
        { "a rejected order of Order of Three", "027-order-of-three.json", [1, 0, 2], Verdict.Same },
        // Its rejected orders change only a sliver of the trophy.
        { "a rejected order of Pennant", "032-pennant.json", [0, 2, 3, 4, 5, 1], Verdict.Same },
        { "the wrong order of Lemon, a small notch", "010-lemon.json", [1, 0, 2], Verdict.Wrong },
        { "the wrong order of a strip whose flaps both cover the picture", "stacked", [1, 0], Verdict.PlainlyWrong },
        { "either order of a strip whose flaps meet edge to edge", "commuting", [1, 0], Verdict.Same },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_order_is_judged_by_the_share_of_the_ink_it_changes_in_every_theme(string name, string fixture, int[] order, Verdict expected)
    {
        var level = Load(fixture);
        var icon = ContentFixture.Icon(level.Icon);
        var difference = Difference(level, icon, order);

        var verdict = difference.LooksRight ? Verdict.Same : difference.PlainlyWrong ? Verdict.PlainlyWrong : Verdict.Wrong;
        Assert.True(expected == verdict, $"{name}: {difference.Least:P1} to {difference.Most:P1} of the ink differs (least in {difference.LeastTheme}), judged {verdict}");
    }

    [Fact]
    public void A_dark_icon_is_judged_in_the_theme_where_it_shows_least()
    {
        var level = Load("stacked");
        // The folded flaps show their backs, and the night theme's back is this gold: the picture hardly shows
        // there, while on every other theme's back it stands out.
        var gold = IconPicture.FromRgba(4, 4, [.. Enumerable.Range(0, 16).SelectMany(_ => new byte[] { 0xE2, 0xBA, 0x63, 255 })])!;

        var difference = Difference(level, gold, [1, 0]);

        Assert.Equal("night", difference.LeastTheme);
        Assert.True(difference.Most > difference.Least + 0.5, $"{difference.Least:P1} to {difference.Most:P1}");
    }

    [Fact]
    public void Plain_paper_sticking_out_round_the_picture_does_not_count_but_a_missing_piece_does()
    {
        var level = Load("commuting");
        var icon = ContentFixture.Icon(level.Icon);
        var sample = Picture(level, icon, level.SampleSuccessFoldSteps);
        // One flap folded, the other left open: blank paper beyond the picture, and half the picture missing.
        var half = Picture(level, icon, [0]);

        var share = PictureJudgement.Share(sample, half, PaperPalette.Default);

        Assert.InRange(share, PictureJudgement.PlainlyWrong, 0.85);
        Assert.Equal(0, PictureJudgement.Share(sample, sample, PaperPalette.Default));
    }

    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, false)]
    [InlineData(0xF7, 0xF2, 0xE8, 0xF0, 0xEC, 0xE0, false)]
    [InlineData(0xF7, 0xF2, 0xE8, 0xC4, 0xDA, 0xE8, true)]
    [InlineData(0x00, 0x00, 0x00, 0x30, 0x30, 0x30, true)]
    [InlineData(0xE0, 0x20, 0x20, 0xE0, 0x28, 0x20, false)]
    public void Colours_look_different_past_the_visible_distance(int r1, int g1, int b1, int r2, int g2, int b2, bool different)
    {
        var a = new System.Numerics.Vector3(r1, g1, b1) / 255f;
        var b = new System.Numerics.Vector3(r2, g2, b2) / 255f;

        Assert.Equal(different, PictureJudgement.Distance(a, b) > PictureJudgement.VisibleDistance);
    }

    private static LevelFile Load(string fixture) => fixture switch
    {
        "stacked" => ContentFixture.Build(FoldOrderTableTests.Stacked),
        "commuting" => ContentFixture.Build(FoldOrderTableTests.Commuting),
        _ => LevelFile.Load(fixture, File.ReadAllBytes(Path.Combine(ContentFixture.Paths.Root, "tests", "Crease.Game.Tests", "LevelMaking", "Fixtures", fixture)), out _)!,
    };

    private static PictureDifference Difference(LevelFile level, IconPicture icon, IReadOnlyList<int> order)
    {
        var resolution = PaperPicture.JudgedResolution(level);
        var sample = Picture(level, icon, level.SampleSuccessFoldSteps, resolution);
        return PictureJudgement.Compare(sample, Picture(level, icon, order, resolution));
    }

    private static PaperPicture Picture(LevelFile level, IconPicture icon, IReadOnlyList<int> order, int resolution = 64)
    {
        var play = new PaperPlay(level);
        foreach (var line in order)
            Assert.True(play.Fold(line), $"line {line} of [{string.Join(", ", order)}] folds nothing");
        return PaperPicture.Take(play, level, new PaperPrint(level), icon, resolution);
    }
}
