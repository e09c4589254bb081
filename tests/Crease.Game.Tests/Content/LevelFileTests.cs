/*
 * Checks what LevelFile.Load and LoadAll make of good and damaged level files. Load returns either
 * a level with a null fault, or null with a fault that starts with the file name; LoadAll logs
 * such faults and carries on with the next file. Most damaged inputs come from one valid text,
 * _good, which is cut short or changed in a single place.
 */
using Crease.Engine;
using GameComponents.LevelView;

namespace Crease.Game.Tests.Content;

public sealed class LevelFileTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    /// <summary>
    /// The tests edit this text by searching for exact fragments, so they depend on the spacing and
    /// property names that ToStoredJson writes.
    /// </summary>
    private static readonly string _good = Crease.Content.Levels.LevelCommands.ToStoredJson(ContentFixture.Build(ContentFixture.HalfFold));

    [Fact]
    public void A_stored_level_loads_back_with_its_mesh_lines_and_conditions()
    {
        var stored = File.ReadAllBytes(Path.Combine(ContentFixture.Paths.Levels, "006-gem.json"));

        var level = LevelFile.Load("006-gem.json", stored, out var fault);

        Assert.Null(fault);
        Assert.NotNull(level);
        Assert.Equal("Gem", level.Name);
        Assert.Equal(3, level.AllSplitLines.Count);
        Assert.Equal([0, 1], level.ConditionSuccess.Single(c => c.LineIndex == 2).RequireFoldedLineIndex);
        Assert.Equal([0, 1, 2], level.SampleSuccessFoldSteps);
        var mesh = level.CreateMesh();
        Assert.Equal(level.Vertices.Length, mesh.VertexCount);
        Assert.Equal(level.Triangles, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(new System.Numerics.Vector3(0, 0, -1), n));
        // The mesh is an engine object this test created, so the test destroys it as well.
        EngineObject.DestroyImmediate(mesh);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads()
    {
        // The UTF-8 mark is the three bytes EF BB BF, placed here before the opening brace.
        byte[] bytes = [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(_good)];

        Assert.NotNull(LevelFile.Load("001-half.json", bytes, out var fault));
        Assert.Null(fault);
    }

    /// <summary>
    /// "null" is valid JSON but yields no level object, so it has a message of its own; "[1, 2]" is
    /// valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("", "not a level file")]
    [InlineData("{ \"name\": ", "not a level file at line 1")]
    [InlineData("null", "holds null")]
    [InlineData("[1, 2]", "not a level file")]
    public void Text_that_is_not_a_level_is_reported_with_the_file_name(string text, string expected)
    {
        var level = LevelFile.Load("broken.json", text, out var fault);

        Assert.Null(level);
        Assert.StartsWith("broken.json: ", fault);
        Assert.Contains(expected, fault);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and part of the expected fault. The damaged
    /// text still parses, so it is the checks on the content that refuse it. One UV put in front,
    /// for instance, makes 13 for 12 vertices.
    /// </summary>
    [Theory]
    [InlineData("\"triangles\": [0,", "\"triangles\": [99,", "triangle index 0 names vertex 99")]
    [InlineData("\"indexPoint1\": ", "\"indexPoint1\": -", "fold line 0 names vertices -")]
    [InlineData("\"sampleSuccessFoldSteps\": [0]", "\"sampleSuccessFoldSteps\": [0, 0]", "names line 0 twice")]
    [InlineData("\"conditionSuccess\": []", "\"conditionSuccess\": [{\"lineIndex\": 3, \"requireFoldedLineIndex\": []}]", "conditionSuccess entry 0 is about line 3")]
    [InlineData("\"tilingIcon\": [2,", "\"tilingIcon\": [0,", "zero scale")]
    [InlineData("\"uv\": [", "\"uv\": [[0, 0], ", "vertices but 13 UVs")]
    [InlineData("\"name\": \"Half\"", "\"name\": \"\"", "no name")]
    [InlineData("\"name\": \"Half\"", "\"teach\": \"../settings\", \"name\": \"Half\"", "teach names '../settings', which is not a text name")]
    public void A_level_that_does_not_hold_together_is_refused_naming_the_problem(string find, string replace, string expected)
    {
        var damaged = ReplaceFirst(_good, find, replace);

        var level = LevelFile.Load("001-half.json", damaged, out var fault);

        Assert.Null(level);
        Assert.StartsWith("001-half.json: ", fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void Loading_a_set_logs_one_error_line_per_bad_file_and_keeps_the_others_in_order()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The middle file is cut to 40 characters, and the third gets another name so that the
            // result shows which files were kept.
            var files = new Dictionary<string, byte[]>
            {
                ["001-a.json"] = System.Text.Encoding.UTF8.GetBytes(_good),
                ["002-b.json"] = System.Text.Encoding.UTF8.GetBytes(_good[..40]),
                ["003-c.json"] = System.Text.Encoding.UTF8.GetBytes(_good.Replace("\"Half\"", "\"Other\"", StringComparison.Ordinal)),
            };

            var levels = LevelFile.LoadAll(files);

            Assert.Equal(["Half", "Other"], levels.Select(l => l.Name));
            // Only error entries are counted, so other log lines do not disturb the test.
            var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            Assert.StartsWith("Cannot load level file 002-b.json: not a level file", error.Message);
        }
        finally
        {
            // Removed even when an assertion fails, so that the sink does not stay registered
            // after the test.
            Log.RemoveSink(log);
        }
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this check a changed file format would leave the text undamaged, and the test
        // would fail later with a misleading message.
        Assert.True(at >= 0, $"'{find}' is not in the level");
        return string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length));
    }
}
