using System.Text.Json;
using GameComponents.LevelView;

namespace Crease.Content.Levels;

/// <summary>A square sheet cut into a fine grid: a level of any size, to measure and test the drawing of large sheets with.</summary>
/// <remarks>
/// The sheet is 4 x 4 units, <c>cells</c> x <c>cells</c> squares of two triangles each, folded along x = 3 (the
/// right quarter folds over); the icon covers the part that stays. More lines than one can be asked for, all
/// vertical, to make a sheet the paper cannot draw.
/// </remarks>
public static class GridSheet
{
    private static readonly JsonSerializerOptions _compact = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The level: <paramref name="cells"/> squares a side, <paramref name="size"/> units a side, <paramref name="lines"/> fold lines (the first three quarters across).</summary>
    public static LevelFile Make(int cells, int lines = 1, float size = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 4);
        ArgumentOutOfRangeException.ThrowIfLessThan(lines, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var vertices = new List<float[]>(cells * cells * 6);
        var uvs = new List<float[]>(cells * cells * 6);
        var lineEnds = new Dictionary<int, (int Bottom, int Top)>();
        for (var row = 0; row < cells; row++)
        {
            for (var column = 0; column < cells; column++)
            {
                // Clockwise seen from -z, as the engine's front faces are: (a, c, d) and (a, b, c).
                (int X, int Y)[] corners = [(column, row), (column + 1, row + 1), (column + 1, row), (column, row), (column, row + 1), (column + 1, row + 1)];
                foreach (var (x, y) in corners)
                {
                    if (row == 0 && y == 0 && !lineEnds.ContainsKey(x))
                        lineEnds[x] = (vertices.Count, -1);
                    if (row == cells - 1 && y == cells && lineEnds.TryGetValue(x, out var ends) && ends.Top < 0)
                        lineEnds[x] = (ends.Bottom, vertices.Count);
                    vertices.Add([size * x / cells, size * y / cells]);
                    uvs.Add([(float)x / cells, (float)y / cells]);
                }
            }
        }
        var fold = cells * 3 / 4;
        var columns = new List<int> { fold };
        for (var x = 1; columns.Count < lines && x < cells; x++)
        {
            if (x != fold)
                columns.Add(x);
        }
        return new LevelFile
        {
            Name = $"Grid Sheet {cells} x {cells}",
            Icon = "cat-face.png",
            TilingIcon = [4f / 3f, 4f / 3f],
            OffsetIcon = [0, 0],
            Vertices = [.. vertices],
            Uv = [.. uvs],
            Triangles = [.. Enumerable.Range(0, vertices.Count)],
            AllSplitLines = [.. columns.Select(x => new LevelFileLine { IndexPoint1 = lineEnds[x].Bottom, IndexPoint2 = lineEnds[x].Top })],
            SampleSuccessFoldSteps = [0],
            SampleTapPoints = [[size * (fold + ((cells - fold) / 2f)) / cells, size / 2]],
        };
    }

    /// <summary>The level as compact JSON, the form the game loads (a large sheet written indented would pass the loader's length limit).</summary>
    public static string ToJson(LevelFile level) => JsonSerializer.Serialize(level, _compact);

    /// <summary>The <c>levels sheet CELLS FILE [LINES]</c> command: writes the level to <paramref name="file"/>.</summary>
    public static int Write(string cells, string file, string? lines, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!int.TryParse(cells, out var count) || count < 4 || count > 400)
        {
            errors.WriteLine("levels sheet needs a number of cells a side from 4 to 400");
            return 2;
        }
        var lineCount = 1;
        if (lines is not null && (!int.TryParse(lines, out lineCount) || lineCount < 1 || lineCount >= count))
        {
            errors.WriteLine($"levels sheet takes from 1 to {count - 1} fold lines");
            return 2;
        }
        var level = Make(count, lineCount);
        if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } directory)
            Directory.CreateDirectory(directory);
        var json = ToJson(level);
        File.WriteAllText(file, json);
        output.WriteLine($"{file}: {level.Triangles.Length / 3} triangles, {level.AllSplitLines.Count} fold lines");
        if (System.Text.Encoding.UTF8.GetByteCount(json) > Crease.Engine.SafeFiles.MaxSettingsLength)
            errors.WriteLine($"{file} is longer than the {Crease.Engine.SafeFiles.MaxSettingsLength} bytes the game reads of a level file: the game will refuse it (about 120 cells a side is the most that fits)");
        return 0;
    }
}
