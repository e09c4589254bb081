using System.Numerics;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Game.Tests.Reliability;
using GameComponents.LevelMaking;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.App.Tests.Levels;

/// <summary>The level check's measure of the finished picture against the scene the app builds.</summary>
public sealed class IconFramingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-icon-framing-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(30)]
    public void The_check_never_measures_the_icon_wider_than_the_game_frames_it_in_a_540_by_960_window(int levelIndex)
    {
        using var game = GameInProcess.Start(Path.Combine(_directory, levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)), options: new SceneOptions { ContentDirectory = "", StartLevel = levelIndex });
        Assert.Equal((IconSizeCheck.ReferenceWidth, IconSizeCheck.ReferenceHeight), (Crease.Engine.Screen.Width, Crease.Engine.Screen.Height));
        game.Until(() => game.PlayingPaper is not null, "the level taking taps", 300);
        game.Wait(0.2);
        var data = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject.GetComponent<PaperDataInitialize>()!;
        var fileName = Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).ElementAt(levelIndex);
        var file = LevelFile.Load(Path.GetFileName(fileName), File.ReadAllBytes(fileName), out _)!;
        var st = file.GetTilingAndOffset();

        var icon = IconPlacement.Of(data.mesh!, new Vector2(st.X, st.Y), new Vector2(st.Z, st.W));
        var onScreen = MathF.Abs(game.PaperPoint(icon.Max).X - game.PaperPoint(icon.Min).X);

        // The check is cautious: a picture it lets through is at least that wide on screen (the framing gives the
        // paper the room the UI leaves, which is more than the check's bands).
        Assert.InRange(IconSizeCheck.IconWidthPixels(file), onScreen * 0.6, onScreen + 1.0);
    }
}
