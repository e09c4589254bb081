using System.Collections.Concurrent;

namespace Crease.Engine;

/// <summary>A GLSL 330 program whose uniforms carry the property names the game sets ("_MainTex", ...).</summary>
public sealed class Shader : EngineObject
{
    private static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> _names = new();
    private static int _nextId;

    /// <summary>A shader from its two stages' source texts.</summary>
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>The vertex stage's GLSL.</summary>
    public string VertexSource { get; }

    /// <summary>The fragment stage's GLSL.</summary>
    public string FragmentSource { get; }

    /// <summary>Drawn in the transparent pass (after opaque ones, back to front, blended).</summary>
    public bool Transparent { get; init; }

    /// <summary>Drawn in the opaque pass, writing depth, but blended by the alpha it writes: for a surface that is opaque but for its outline's edge pixels, which it covers in part to smooth the outline without multisampling.</summary>
    /// <remarks>Such a mesh draws after the other opaque meshes of its render queue, so that its edges blend over them.</remarks>
    public bool BlendsEdges { get; init; }

    /// <summary>Longest shader stage that is read: the game's own are a few kilobytes.</summary>
    public const long MaxSourceLength = 256 * 1024;

    /// <summary>A shader from "NAME.vert" and "NAME.frag" in <paramref name="directory"/>.</summary>
    /// <exception cref="DamagedContentException">A stage is missing, cannot be read, is empty, is longer than <see cref="MaxSourceLength"/> or is not text.</exception>
    public static Shader FromFiles(string directory, string name, bool transparent = false, bool blendsEdges = false)
        => new(name, ReadStage(Path.Combine(directory, name + ".vert")), ReadStage(Path.Combine(directory, name + ".frag")))
        {
            Transparent = transparent,
            BlendsEdges = blendsEdges,
        };

    private static string ReadStage(string path)
    {
        var read = SafeFiles.Read(path, MaxSourceLength);
        var problem = read.Status switch
        {
            DataFileStatus.Missing => "it is missing",
            DataFileStatus.TooLarge => $"it is too large ({read.Error})",
            DataFileStatus.Unreadable => $"it cannot be read ({read.Error})",
            _ => read.Content!.Length == 0 ? "it is empty" : null,
        };
        if (problem is null)
        {
            try
            {
                var text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Content!);
                if (!text.Contains('\0'))
                    return text;
            }
            catch (ArgumentException)
            {
            }
            problem = "it is not text";
        }
        throw new DamagedContentException($"the shader {path} cannot be used: {problem}");
    }

    /// <summary>The number standing for a property name; the same name always gives the same number.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _ids.GetOrAdd(name, static n =>
        {
            var id = Interlocked.Increment(ref _nextId);
            _names[id] = n;
            return id;
        });
    }

    /// <summary>The property name behind an id, or null.</summary>
    public static string? PropertyName(int id) => _names.TryGetValue(id, out var name) ? name : null;
}
