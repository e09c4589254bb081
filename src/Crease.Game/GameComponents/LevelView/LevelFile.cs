using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using GameComponents.PaperView;

namespace GameComponents.LevelView;

/// <summary>
/// One level as stored in <c>content/levels/*.json</c>: the level mesh, its fold lines and conditions, the
/// sample success order and the printed icon with its placement.
/// </summary>
/// <remarks>
/// The mesh is flat in local x-y with three vertexes per triangle, so triangle t owns vertexes 3t to 3t + 2.
/// Loading never throws: a file that does not parse or does not hold together yields a fault naming the file
/// and the problem.
/// </remarks>
public sealed class LevelFile
{
    /// <summary>Short name shown to makers and in logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>File name of the icon picture in <c>content/icons/</c>.</summary>
    public string Icon { get; set; } = "";

    /// <summary>Icon scale (x, y): icon coordinates are the paper UV times this plus <see cref="OffsetIcon"/>.</summary>
    public float[] TilingIcon { get; set; } = [1, 1];

    /// <summary>Icon offset (x, y).</summary>
    public float[] OffsetIcon { get; set; } = [0, 0];

    /// <summary>Vertex positions (x, y) of the level mesh in paper-local units.</summary>
    public float[][] Vertices { get; set; } = [];

    /// <summary>UV (u, v) of each vertex.</summary>
    public float[][] Uv { get; set; } = [];

    /// <summary>Triangle index list, three indexes per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>The fold lines, in line-index order.</summary>
    public List<LevelFileLine> AllSplitLines { get; set; } = [];

    /// <summary>Which lines must be folded before a line shows.</summary>
    public List<LevelFileCondition> ConditionShowLine { get; set; } = [];

    /// <summary>Which lines must have been folded before a line for the fold order to count as solved.</summary>
    public List<LevelFileCondition> ConditionSuccess { get; set; } = [];

    /// <summary>One fold order that satisfies the success conditions, as the fold data work it out.</summary>
    public int[] SampleSuccessFoldSteps { get; set; } = [];

    /// <summary>For each step of the sample order, a paper-local point whose tap folds that step's line.</summary>
    public float[][] SampleTapPoints { get; set; } = [];

    /// <summary>
    /// The name of a help text in <c>content/texts/</c> that the play screen shows the first time the player reaches
    /// this level, to teach the idea it brings in; nothing for most levels.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? Teach { get; set; }

    /// <summary>Reads a level file from UTF-8 JSON; returns nothing and a fault when it is unusable.</summary>
    public static LevelFile? Load(string fileName, ReadOnlySpan<byte> utf8Json, out string? fault)
    {
        // Editors may save a byte-order mark, which the JSON reader does not accept.
        if (utf8Json.StartsWith(Encoding.UTF8.Preamble))
            utf8Json = utf8Json[Encoding.UTF8.Preamble.Length..];
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(utf8Json, LevelFileJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : "";
            fault = $"{fileName}: not a level file{where}: {FirstSentence(e.Message)}";
            return null;
        }
        catch (NotSupportedException e)
        {
            fault = $"{fileName}: not a level file: {FirstSentence(e.Message)}";
            return null;
        }

        if (level is null)
        {
            fault = $"{fileName}: the file holds null instead of a level";
            return null;
        }

        var problem = level.Validate();
        if (problem is not null)
        {
            fault = $"{fileName}: {problem}";
            return null;
        }

        fault = null;
        return level;
    }

    /// <summary>Reads a level file from JSON text; returns nothing and a fault when it is unusable.</summary>
    public static LevelFile? Load(string fileName, string json, out string? fault) =>
        Load(fileName, Encoding.UTF8.GetBytes(json ?? ""), out fault);

    /// <summary>
    /// Reads every file given, writes one error line for each that fails ("Cannot load level file ...") and
    /// returns the others, in the order given.
    /// </summary>
    public static List<LevelFile> LoadAll(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var levels = new List<LevelFile>();
        foreach (var (name, bytes) in files)
        {
            var level = Load(name, bytes ?? [], out var fault);
            if (level is null)
                Log.Error($"Cannot load level file {fault}");
            else
                levels.Add(level);
        }
        return levels;
    }

    /// <summary>The level as indented JSON, the form stored in the content folder.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, LevelFileJsonContext.Default.LevelFile);

    /// <summary>The first problem that makes the level unusable, or nothing when it holds together.</summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(Name))
            return "the level has no name";
        if (string.IsNullOrWhiteSpace(Icon))
            return "the level names no icon";
        if (Vertices is null || Uv is null || Triangles is null || AllSplitLines is null || ConditionShowLine is null
            || ConditionSuccess is null || SampleSuccessFoldSteps is null || SampleTapPoints is null)
            return "a list is null";
        if (Teach is not null && (Teach.Length == 0 || !Teach.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')))
            return $"teach names '{Teach}', which is not a text name (letters, digits and dashes)";
        if (PairProblem(TilingIcon, "tilingIcon") is { } tilingProblem)
            return tilingProblem;
        if (TilingIcon[0] == 0 || TilingIcon[1] == 0)
            return "tilingIcon has a zero scale, which puts the icon centre at infinity";
        if (PairProblem(OffsetIcon, "offsetIcon") is { } offsetProblem)
            return offsetProblem;
        if (Vertices.Length == 0)
            return "the mesh has no vertices";
        for (var i = 0; i < Vertices.Length; i++)
        {
            if (PairProblem(Vertices[i], $"vertex {i}") is { } problem)
                return problem;
        }
        if (Uv.Length != Vertices.Length)
            return $"the mesh has {Vertices.Length} vertices but {Uv.Length} UVs";
        for (var i = 0; i < Uv.Length; i++)
        {
            if (PairProblem(Uv[i], $"UV {i}") is { } problem)
                return problem;
        }
        if (Triangles.Length < 3 || Triangles.Length % 3 != 0)
            return $"the triangle list has {Triangles.Length} indexes, not a positive multiple of 3";
        for (var i = 0; i < Triangles.Length; i++)
        {
            if ((uint)Triangles[i] >= (uint)Vertices.Length)
                return $"triangle index {i} names vertex {Triangles[i]} but the mesh has {Vertices.Length} vertices";
        }
        for (var i = 0; i < AllSplitLines.Count; i++)
        {
            var line = AllSplitLines[i];
            if (line is null)
                return $"fold line {i} is null";
            if ((uint)line.IndexPoint1 >= (uint)Vertices.Length || (uint)line.IndexPoint2 >= (uint)Vertices.Length)
                return $"fold line {i} names vertices {line.IndexPoint1} and {line.IndexPoint2} but the mesh has {Vertices.Length} vertices";
        }
        if (Triangles.Length / 3 > MaxTriangles)
            return $"it has {Triangles.Length / 3} triangles, more than a level may have ({MaxTriangles})";
        if (SheetProblem() is { } sheetProblem)
            return sheetProblem;
        if (ConditionProblem(ConditionShowLine, "conditionShowLine") is { } showProblem)
            return showProblem;
        if (ConditionProblem(ConditionSuccess, "conditionSuccess") is { } successProblem)
            return successProblem;
        if (LoopProblem(ConditionShowLine, "shows only once it is folded itself") is { } showLoop)
            return showLoop;
        if (LoopProblem(ConditionSuccess, "must be folded before itself") is { } successLoop)
            return successLoop;
        if (SampleSuccessFoldSteps.Length == 0)
            return "it has no sample solution (sampleSuccessFoldSteps is empty)";
        var seen = new HashSet<int>();
        foreach (var step in SampleSuccessFoldSteps)
        {
            if ((uint)step >= (uint)AllSplitLines.Count)
                return $"the sample order names line {step} but the level has {AllSplitLines.Count} lines";
            if (!seen.Add(step))
                return $"the sample order names line {step} twice";
        }
        if (SampleTapPoints.Length != 0 && SampleTapPoints.Length != SampleSuccessFoldSteps.Length)
            return $"there are {SampleTapPoints.Length} sample tap points for {SampleSuccessFoldSteps.Length} sample steps";
        for (var i = 0; i < SampleTapPoints.Length; i++)
        {
            if (PairProblem(SampleTapPoints[i], $"sample tap point {i}") is { } problem)
                return problem;
        }
        return CapacityProblem();
    }

    /// <summary>Most triangles a level may have: the largest sheet made to measure the game has 20,000.</summary>
    public const int MaxTriangles = 65536;

    // Triangle tests the rim may take: a clean sheet of the largest size takes a few hundred thousand.
    private const long MaxRimWork = 20_000_000;

    /// <summary>Narrowest and widest sheet, in paper units, that the camera frames: the game's own are 2 to 12 units.</summary>
    public const float MinSheetSize = 0.01f;

    /// <summary>Widest sheet, in paper units.</summary>
    public const float MaxSheetSize = 1000f;

    // A sheet the camera can frame, crossed by fold lines that each run between two of its corners, no two alike.
    private string? SheetProblem()
    {
        if (AllSplitLines.Count == 0)
            return "it has no fold lines";
        var corners = new HashSet<Vector2>();
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var index in Triangles)
        {
            var corner = new Vector2(Vertices[index][0], Vertices[index][1]);
            corners.Add(corner);
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }
        var size = max - min;
        if (MathF.Max(size.X, size.Y) > MaxSheetSize || MathF.Min(size.X, size.Y) < MinSheetSize)
            return string.Create(CultureInfo.InvariantCulture, $"its sheet is {size.X:G3} x {size.Y:G3} units; a sheet is {MinSheetSize} to {MaxSheetSize} units wide and tall");
        var lines = new Dictionary<(Vector2, Vector2), int>();
        for (var i = 0; i < AllSplitLines.Count; i++)
        {
            var line = AllSplitLines[i];
            var a = new Vector2(Vertices[line.IndexPoint1][0], Vertices[line.IndexPoint1][1]);
            var b = new Vector2(Vertices[line.IndexPoint2][0], Vertices[line.IndexPoint2][1]);
            if (a == b)
                return $"fold line {i} has zero length (both its ends are at {a.X.ToString(CultureInfo.InvariantCulture)}, {a.Y.ToString(CultureInfo.InvariantCulture)})";
            if (!corners.Contains(a) || !corners.Contains(b))
                return $"fold line {i} ends outside the sheet (an end is no corner of its triangles)";
            var key = a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
            if (!lines.TryAdd(key, i))
                return $"fold lines {lines[key]} and {i} are the same line";
        }
        return null;
    }

    // A line that needs itself, directly or through other lines, never shows or can never be folded in a right order.
    private string? LoopProblem(List<LevelFileCondition> conditions, string what)
    {
        var requires = new List<int>?[AllSplitLines.Count];
        foreach (var condition in conditions)
            (requires[condition.LineIndex] ??= []).AddRange(condition.RequireFoldedLineIndex);
        var state = new byte[requires.Length];
        for (var root = 0; root < requires.Length; root++)
        {
            if (state[root] != 0)
                continue;
            var stack = new Stack<(int Line, int Next)>();
            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (line, next) = stack.Pop();
                if (requires[line] is not { } needed || next >= needed.Count)
                {
                    state[line] = 2;
                    continue;
                }
                stack.Push((line, next + 1));
                var other = needed[next];
                if (state[other] == 1)
                    return $"line {other} {what}";
                if (state[other] == 0)
                {
                    state[other] = 1;
                    stack.Push((other, 0));
                }
            }
        }
        return null;
    }

    /// <summary>What the paper cannot draw of an otherwise sound level, or nothing: more fold lines or rim edges than the paper shader holds.</summary>
    /// <remarks>The rim test is close to linear in the triangles; their number is bounded by <see cref="MaxTriangles"/>.</remarks>
    public string? CapacityProblem()
    {
        if (AllSplitLines.Count > PaperShaderLimits.MaxFoldLines)
            return $"it has {AllSplitLines.Count} fold lines, more than the paper can draw ({PaperShaderLimits.MaxFoldLines})";
        var uvs = GetUvs();
        var corners = new Vector2[Triangles.Length / 3 * 3];
        for (var k = 0; k < corners.Length; k++)
            corners[k] = uvs[Triangles[k]];
        if (PaperOutline.RimEdges(corners, MaxRimWork) is not { Count: var rim })
            return "its triangles lie heaped over one another: the sheet's rim cannot be found within the work a level may take";
        if (rim > PaperShaderLimits.MaxOutlineEdges)
            return $"the sheet's rim has {rim} straight edges, more than the paper can draw ({PaperShaderLimits.MaxOutlineEdges})";
        return null;
    }

    /// <summary>Vertex positions as paper-local points at z = 0.</summary>
    public Vector3[] GetPositions() => [.. Vertices.Select(v => new Vector3(v[0], v[1], 0))];

    /// <summary>UVs as vectors.</summary>
    public Vector2[] GetUvs() => [.. Uv.Select(v => new Vector2(v[0], v[1]))];

    /// <summary>(scale x, scale y, offset x, offset y) of the icon, the "_IconTex_ST" value.</summary>
    public Vector4 GetTilingAndOffset() => new(TilingIcon[0], TilingIcon[1], OffsetIcon[0], OffsetIcon[1]);

    /// <summary>The level's fold lines and conditions as the paper's fold data; a new, independent copy.</summary>
    public ListFoldLineData ToFoldLineData() => new()
    {
        allSplitLines = [.. AllSplitLines.Select(l => new SplitLineData(l.IndexPoint1, l.IndexPoint2))],
        conditionShowLine = [.. ConditionShowLine.Select(ToCondition)],
        conditionSuccess = [.. ConditionSuccess.Select(ToCondition)],
    };

    /// <summary>A new mesh of the level: positions, UVs, triangles and the front normal (0, 0, −1).</summary>
    /// <remarks>The caller owns the mesh and destroys it with the level.</remarks>
    public Mesh CreateMesh()
    {
        var mesh = new Mesh(Name);
        var positions = GetPositions();
        mesh.SetVertices(positions);
        mesh.SetUvs(GetUvs());
        mesh.SetNormals(Enumerable.Repeat(new Vector3(0, 0, -1), positions.Length).ToArray());
        mesh.SetTriangles(Triangles);
        return mesh;
    }

    private static ListFoldLineData.ConditionForLineIndex ToCondition(LevelFileCondition condition) => new()
    {
        lineIndex = condition.LineIndex,
        requireFoldedLineIndex = [.. condition.RequireFoldedLineIndex],
    };

    private string? ConditionProblem(List<LevelFileCondition> conditions, string listName)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            if (condition?.RequireFoldedLineIndex is null)
                return $"{listName} entry {i} is incomplete";
            if ((uint)condition.LineIndex >= (uint)AllSplitLines.Count)
                return $"{listName} entry {i} is about line {condition.LineIndex} but the level has {AllSplitLines.Count} lines";
            foreach (var required in condition.RequireFoldedLineIndex)
            {
                if ((uint)required >= (uint)AllSplitLines.Count)
                    return $"{listName} entry {i} requires line {required} but the level has {AllSplitLines.Count} lines";
            }
        }
        return null;
    }

    private static string? PairProblem(float[]? pair, string what)
    {
        if (pair is null || pair.Length != 2)
            return $"{what} is not a pair of numbers";
        if (!float.IsFinite(pair[0]) || !float.IsFinite(pair[1]))
            return $"{what} is not finite";
        return null;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}
