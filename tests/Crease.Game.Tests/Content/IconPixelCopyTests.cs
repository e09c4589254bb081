/*
 * Compares each icon PNG with the stored file of the same name and the ending
 * IconPixels.FileEnding, by decoding both and matching their size and RGBA bytes. The other tests
 * hand IconPixels.Decode bytes that hold no whole copy and expect null, with the reason in the out
 * parameter.
 */
using Crease.Content.Icons;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.Content;

/// <summary>The icon pixel copies the game makes its levels with: pixel for pixel the PNGs the player sees.</summary>
public sealed class IconPixelCopyTests
{
    [Fact]
    public void Every_icon_png_ships_a_pixel_copy_that_is_the_png_pixel_for_pixel()
    {
        var pngs = Directory.GetFiles(ContentFixture.Paths.Icons, "*.png").Order(StringComparer.Ordinal).ToList();
        // With an empty folder the loop below would pass without comparing anything.
        Assert.NotEmpty(pngs);
        foreach (var png in pngs)
        {
            var stored = Path.ChangeExtension(png, IconPixels.FileEnding);
            Assert.True(File.Exists(stored), $"{Path.GetFileName(stored)} is missing: run `icons small`");
            var read = IconPixels.Decode(File.ReadAllBytes(stored), out var fault);
            Assert.True(read is not null, fault);
            var expected = IconPng.ReadPixels(File.ReadAllBytes(png))!;
            // The size is compared too, since equal bytes could still be laid out in rows of
            // another length.
            Assert.Equal((expected.Width, expected.Height), (read.Width, read.Height));
            Assert.True(expected.Rgba.SequenceEqual(read.Rgba), $"{Path.GetFileName(stored)} is not {Path.GetFileName(png)}'s pixels: run `icons small`");
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void Bytes_that_hold_no_pixel_copy_are_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(IconPixels.Decode(bytes, out var fault));
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void A_pixel_copy_cut_short_is_refused()
    {
        // 8 by 8 pixels at 4 bytes each need exactly these 256 values.
        var whole = IconPixels.FromRgba(8, 8, [.. Enumerable.Range(0, 256).Select(i => (byte)(i * 37 % 251))])!.Encode();

        Assert.Equal(8, IconPixels.Decode(whole, out _)!.Height);
        Assert.Null(IconPixels.Decode(whole[..(whole.Length / 2)], out var fault));
        Assert.NotNull(fault);
    }
}
