/*
 * Checks that a level which cannot be played is refused with a single readable message. Each case
 * starts from the same sound grid level, damages one thing, hands the result to PaperView.Setup
 * and steps the host a few frames. Afterwards the log must hold just that message, and the paper
 * must neither be playing nor have a mesh.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;
using EngineLog = Crease.Engine.Log;

namespace Crease.Game.Tests.Paper;

public sealed class LevelCheckTests
{
    /// <summary>
    /// The first text picks the damage in the switch below, the second is the problem the message
    /// must name, so the two have to be changed together.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "empty mesh", "its mesh is empty (0 vertexes, 0 triangles)" },
        { "line outside the mesh", "fold line 1 names vertexes 2 and 40, but the mesh has 9" },
        { "flat UVs along u", "its UVs have no extent along u" },
        { "positions in a column", "its vertex positions have no extent along x" },
        { "zero icon scale", "its icon scale (0, 1) must be finite and not zero" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_cannot_be_played_is_reported_in_one_line_and_does_not_start(string broken, string problem)
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            // One cut in each direction gives three by three vertexes, the 9 that the message
            // about the fold line counts.
            var level = TestLevel.Grid([0.5f], [0.5f]);
            level.Line(new(0.5f, -1), new(0.5f, 1));
            level.Name = "Level 7";
            var mesh = level.BuildMesh();
            var tiling = level.TilingAndOffset;
            switch (broken)
            {
                case "empty mesh":
                    mesh = new Mesh("Level 7");
                    break;
                case "line outside the mesh":
                    level.Data.allSplitLines.Add(new SplitLineData(2, 40));
                    break;
                case "flat UVs along u":
                    // Sets each u to 0.5 and keeps v, so only the extent along u is lost.
                    mesh.SetUvs(mesh.Uv.Select(uv => new Vector2(0.5f, uv.Y)).ToArray());
                    break;
                case "positions in a column":
                    mesh.SetVertices(mesh.Vertices.Select(v => v with { X = 0 }).ToArray());
                    break;
                case "zero icon scale":
                    tiling = new Vector4(0, 1, 0, 0);
                    break;
            }
            var levelObject = new SceneObject("Level 7");
            var paperObject = new SceneObject("Paper");
            paperObject.Transform.SetParent(levelObject.Transform);
            var filter = paperObject.AddComponent<MeshFilter>();
            var paper = paperObject.AddComponent<PaperView>(p => p.meshFilter = filter);
            levelObject.AddComponent<PaperDataInitialize>(d => d.paperView = paper);

            paper.Setup(mesh, null, tiling, level.Data);
            // Several frames pass, so a check that reported again on each frame would leave more
            // than one message.
            host.Step(3);

            Assert.Equal([$"Level 'Level 7' (mesh 'Level 7') cannot be played: {problem}."], log.Messages);
            Assert.False(paper.IsPlaying);
            Assert.Null(paper.Mesh);
        }
        finally
        {
            // Removed even when an assertion fails, since the log is shared with the tests that
            // run later.
            EngineLog.RemoveSink(log);
        }
    }
}
