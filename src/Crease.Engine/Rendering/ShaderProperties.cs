using System.Numerics;

namespace Crease.Engine;

/// <summary>Values for shader inputs by property id: textures, floats, ints, vectors and arrays of floats or vectors.</summary>
/// <remarks>Setting an array copies it into storage kept per property, reused while the length stays the same.</remarks>
public class ShaderProperties
{
    private readonly Dictionary<int, Texture2D?> _textures = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, int> _ints = [];
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, Vector4[]> _vectorArrays = [];
    private readonly Dictionary<int, float[]> _floatArrays = [];

    /// <summary>Bumped on every change, so a backend can skip unchanged uploads.</summary>
    public int Version { get; private set; }

    /// <summary>True when no value is set.</summary>
    public bool IsEmpty => _textures.Count + _floats.Count + _ints.Count + _vectors.Count + _vectorArrays.Count + _floatArrays.Count == 0;

    /// <summary>The textures set, by id.</summary>
    public IReadOnlyDictionary<int, Texture2D?> TextureValues => _textures;

    /// <summary>The textures set, to walk without allocating.</summary>
    internal Dictionary<int, Texture2D?>.ValueCollection TextureList => _textures.Values;

    /// <summary>The floats set, by id.</summary>
    public IReadOnlyDictionary<int, float> FloatValues => _floats;

    /// <summary>The ints set, by id.</summary>
    public IReadOnlyDictionary<int, int> IntValues => _ints;

    /// <summary>The vectors (and colours) set, by id.</summary>
    public IReadOnlyDictionary<int, Vector4> VectorValues => _vectors;

    /// <summary>The vector arrays set, by id.</summary>
    public IReadOnlyDictionary<int, Vector4[]> VectorArrayValues => _vectorArrays;

    /// <summary>The float arrays set, by id.</summary>
    public IReadOnlyDictionary<int, float[]> FloatArrayValues => _floatArrays;

    /// <summary>Sets a texture.</summary>
    public void SetTexture(int id, Texture2D? texture) { _textures[id] = texture; Version++; }

    /// <summary>Sets a texture by name.</summary>
    public void SetTexture(string name, Texture2D? texture) => SetTexture(Shader.PropertyToID(name), texture);

    /// <summary>Sets a float.</summary>
    public void SetFloat(int id, float value) { _floats[id] = value; Version++; }

    /// <summary>Sets a float by name.</summary>
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>Sets an int.</summary>
    public void SetInt(int id, int value) { _ints[id] = value; Version++; }

    /// <summary>Sets an int by name.</summary>
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    /// <summary>Sets a vector.</summary>
    public void SetVector(int id, Vector4 value) { _vectors[id] = value; Version++; }

    /// <summary>Sets a vector by name.</summary>
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    /// <summary>Sets a colour (stored as a vector).</summary>
    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());

    /// <summary>Sets a colour by name.</summary>
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>Copies in an array of vectors.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        if (!_vectorArrays.TryGetValue(id, out var stored) || stored.Length != values.Length)
            _vectorArrays[id] = stored = new Vector4[values.Length];
        values.CopyTo(stored);
        Version++;
    }

    /// <summary>Copies in an array of vectors by name.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);

    /// <summary>Copies in an array of floats.</summary>
    public void SetFloatArray(int id, ReadOnlySpan<float> values)
    {
        if (!_floatArrays.TryGetValue(id, out var stored) || stored.Length != values.Length)
            _floatArrays[id] = stored = new float[values.Length];
        values.CopyTo(stored);
        Version++;
    }

    /// <summary>Copies in an array of floats by name.</summary>
    public void SetFloatArray(string name, ReadOnlySpan<float> values) => SetFloatArray(Shader.PropertyToID(name), values);

    /// <summary>The texture set, or null.</summary>
    public Texture2D? GetTexture(int id) => _textures.GetValueOrDefault(id);

    /// <summary>The float set, or 0.</summary>
    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    /// <summary>The int set, or 0.</summary>
    public int GetInt(int id) => _ints.GetValueOrDefault(id);

    /// <summary>The vector set, or zero.</summary>
    public Vector4 GetVector(int id) => _vectors.GetValueOrDefault(id);

    /// <summary>The vector array set, or null.</summary>
    public Vector4[]? GetVectorArray(int id) => _vectorArrays.GetValueOrDefault(id);

    /// <summary>The float array set, or null.</summary>
    public float[]? GetFloatArray(int id) => _floatArrays.GetValueOrDefault(id);

    /// <summary>True when a texture is set for <paramref name="id"/>.</summary>
    public bool HasTexture(int id) => _textures.ContainsKey(id);

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        _textures.Clear();
        _floats.Clear();
        _ints.Clear();
        _vectors.Clear();
        _vectorArrays.Clear();
        _floatArrays.Clear();
        Version++;
    }

    /// <summary>Makes <paramref name="target"/> hold the same values as this one.</summary>
    public void CopyTo(ShaderProperties target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(target, this))
            return;
        target.Clear();
        foreach (var (k, v) in _textures)
            target._textures[k] = v;
        foreach (var (k, v) in _floats)
            target._floats[k] = v;
        foreach (var (k, v) in _ints)
            target._ints[k] = v;
        foreach (var (k, v) in _vectors)
            target._vectors[k] = v;
        foreach (var (k, v) in _vectorArrays)
            target.SetVectorArray(k, v);
        foreach (var (k, v) in _floatArrays)
            target.SetFloatArray(k, v);
    }
}

/// <summary>Per-renderer overrides of a material's values, without making a new material.</summary>
public sealed class MaterialPropertyBlock : ShaderProperties;
