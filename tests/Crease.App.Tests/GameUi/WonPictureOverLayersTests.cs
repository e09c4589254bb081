using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Game.Tests.Reliability;
using GameComponents.PaperView;

namespace Crease.App.Tests.GameUi;

/// <summary>The won picture of the sheets folded most often, in the game's own scene: drawn in front of every layer of the folded paper, not hidden under it.</summary>
public sealed class WonPictureOverLayersTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-won-over-layers-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    public static TheoryData<int> MostFolded()
    {
        var files = Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).ToList();
        var folds = files.Select((f, i) => (Index: i, Folds: GameComponents.LevelView.LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)?.SampleSuccessFoldSteps.Length ?? 0));
        var data = new TheoryData<int>();
        foreach (var (index, _) in folds.OrderByDescending(l => l.Folds).ThenBy(l => l.Index).Take(3))
            data.Add(index);
        return data;
    }

    [Theory]
    [MemberData(nameof(MostFolded))]
    public void The_picture_is_drawn_in_front_of_the_top_layer_of_the_folded_sheet(int levelIndex)
    {
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = levelIndex });
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        var root = game.Scene.Paper.LevelGenerator.CurrentLevel!.SceneObject;
        var paper = game.PlayingPaper!;
        var picture = root.GetComponentInChildren<FullIconView>(includeInactive: true)!;

        game.PlaySolution();
        game.Until(() => picture.SceneObject.ActiveInHierarchy, "the won picture", 120);

        // The layers stack toward the camera (negative z); the icon shader pulls the picture this far toward it.
        var top = paper.Mesh!.Vertices.Max(v => -v.Z);
        Assert.True(top > 0, "the folded sheet has no layers above its plane");
        Assert.True(picture.DepthBias > top + 0.05f, $"the picture is pulled {picture.DepthBias:0.###} toward the camera, the paper's top layer lies {top:0.###} above its plane");
    }
}
