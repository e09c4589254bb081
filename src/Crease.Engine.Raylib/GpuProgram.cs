/*
 * Builds a GL program from two shader sources and feeds its uniforms before drawing. Instances
 * come only from Compile, which resolves each declared uniform once into a Slot (property id,
 * location, texture unit), so drawing looks nothing up by name. SetMatrices and Apply write to
 * whichever program is in use and do not enable this one, so the caller must enable Id before
 * calling either. A negative location marks a uniform the linked program lacks, and it is skipped
 * throughout.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Crease.Engine.Raylib;

/// <summary>One linked GL program of an engine <see cref="Shader"/>, with the locations of its uniforms.</summary>
/// <remarks>
/// Before each draw <see cref="Apply"/> fills every declared uniform from the renderer's property block, then the
/// material's values, then the declaration's initial value. Samplers without a texture get a white one.
/// </remarks>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Slot[] _slots;
    /// <summary>
    /// These four stay negative when the shader does not use the matrix; GL also drops a uniform
    /// that is declared but has no effect on the output.
    /// </summary>
    private readonly int _mvp;
    private readonly int _model;
    private readonly int _view;
    private readonly int _projection;

    private GpuProgram(uint id, Slot[] slots)
    {
        Id = id;
        _slots = slots;
        _mvp = Location(id, "mvp");
        _model = Location(id, "matModel");
        _view = Location(id, "matView");
        _projection = Location(id, "matProjection");
    }

    /// <summary>The GL program id.</summary>
    public uint Id { get; }

    /// <summary>Compiles and links the two stages; null (after a log line) when either fails.</summary>
    public static GpuProgram? Compile(string name, string vertexSource, string fragmentSource, ShaderSourceInfo info)
    {
        // GL reads the source as a C string, and GetBytes adds no terminator, so a zero is
        // appended by hand.
        var vs = Encoding.UTF8.GetBytes(vertexSource + "\0");
        var fs = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        uint id;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // Raylib can answer a failed build with the id of its own default program, so a nonzero id
        // is no proof of success. Keeping that id would also let Dispose unload a program that
        // Raylib owns.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' does not compile or link; renderers using it are not drawn.");
            return null;
        }
        var slots = new Slot[info.Uniforms.Count];
        var unit = 0;
        // Uniform writes go to the program in use, so it must be enabled before the sampler units
        // are set below.
        Rlgl.EnableShader(id);
        for (var i = 0; i < slots.Length; i++)
        {
            var uniform = info.Uniforms[i];
            var location = Location(id, uniform.Name);
            var textureUnit = -1;
            if (uniform.Kind == UniformKind.Sampler2D && location >= 0)
            {
                // Units are handed out only to samplers the program really has, so they stay
                // consecutive: for three samplers of which the second is absent, the units are 0,
                // -1 and 1. The program remembers the number, so it is set once here and Apply
                // only binds textures.
                textureUnit = unit++;
                SetInt(location, textureUnit);
            }
            slots[i] = new Slot(uniform, Shader.PropertyToID(uniform.Name), location, textureUnit);
        }
        Rlgl.DisableShader();
        return new GpuProgram(id, slots);
    }

    /// <summary>Sets the matrices the shader declares: <c>mvp</c>, <c>matModel</c>, <c>matView</c>, <c>matProjection</c>.</summary>
    public void SetMatrices(in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Row vectors read left to right: model, then view, then projection. SetMatrix only
        // transposes, so the projection passed in must already carry GL's depth range.
        if (_mvp >= 0)
            GlConventions.SetMatrix(_mvp, model * view * projection);
        if (_model >= 0)
            GlConventions.SetMatrix(_model, model);
        if (_view >= 0)
            GlConventions.SetMatrix(_view, view);
        if (_projection >= 0)
            GlConventions.SetMatrix(_projection, projection);
    }

    /// <summary>Fills the declared uniforms and binds the textures; the program must be in use.</summary>
    public void Apply(ShaderProperties material, ShaderProperties block, GpuTextureCache textures)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            ref readonly var slot = ref _slots[i];
            if (slot.Location < 0)
                continue;
            switch (slot.Uniform.Kind)
            {
                case UniformKind.Sampler2D:
                    var texture = FindTexture(slot.PropertyId, block, material);
                    // The unit has to be selected first, because a texture is bound to whichever
                    // unit is active.
                    Rlgl.ActiveTextureSlot(slot.TextureUnit);
                    Rlgl.EnableTexture(textures.GetId(texture));
                    break;
                case UniformKind.Float when slot.Uniform.IsArray:
                    // With no array in either source nothing is written, and the uniform keeps the
                    // values it last held. The length is capped by the declaration: 10 floats for
                    // a uniform of 8 upload 8, while 3 floats replace only the first 3 elements.
                    if (FindFloatArray(slot.PropertyId, block, material) is { } floats)
                        fixed (float* p = floats)
                            Rlgl.SetUniform(slot.Location, p, (int)ShaderUniformDataType.Float, Math.Min(floats.Length, slot.Uniform.ArrayLength));
                    break;
                case UniformKind.Vec4 when slot.Uniform.IsArray:
                    if (FindVectorArray(slot.PropertyId, block, material) is { } vectors)
                        fixed (Vector4* p = vectors)
                            Rlgl.SetUniform(slot.Location, p, (int)ShaderUniformDataType.Vec4, Math.Min(vectors.Length, slot.Uniform.ArrayLength));
                    break;
                case UniformKind.Float:
                    var f = FindScalar(slot.PropertyId, block, material, out var scalar) ? scalar : slot.Uniform.Default.X;
                    Rlgl.SetUniform(slot.Location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                case UniformKind.Int:
                    SetInt(slot.Location, FindInt(slot.PropertyId, block, material, out var integer) ? integer : (int)slot.Uniform.Default.X);
                    break;
                case UniformKind.Vec2 or UniformKind.Vec3 or UniformKind.Vec4:
                    var v = FindVector(slot.PropertyId, block, material, out var vector) ? vector : slot.Uniform.Default;
                    // The type decides how many leading components GL reads from the four in v: X
                    // and Y for Vec2, X to Z for Vec3.
                    var type = slot.Uniform.Kind switch
                    {
                        UniformKind.Vec2 => ShaderUniformDataType.Vec2,
                        UniformKind.Vec3 => ShaderUniformDataType.Vec3,
                        _ => ShaderUniformDataType.Vec4,
                    };
                    Rlgl.SetUniform(slot.Location, &v, (int)type, 1);
                    break;
            }
        }
        // Later code that binds a texture without choosing a unit then reaches unit 0, not the
        // last sampler's unit.
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);

    /// <summary>
    /// The block wins by having the key at all; the material is asked only when the key is missing
    /// there.
    /// </summary>
    private static Texture2D? FindTexture(int id, ShaderProperties block, ShaderProperties material)
        => block.TextureValues.TryGetValue(id, out var t) ? t : material.TextureValues.GetValueOrDefault(id);

    private static float[]? FindFloatArray(int id, ShaderProperties block, ShaderProperties material)
        => block.FloatArrayValues.TryGetValue(id, out var a) ? a : material.FloatArrayValues.GetValueOrDefault(id);

    private static Vector4[]? FindVectorArray(int id, ShaderProperties block, ShaderProperties material)
        => block.VectorArrayValues.TryGetValue(id, out var a) ? a : material.VectorArrayValues.GetValueOrDefault(id);

    /// <summary>
    /// Both kinds of number are tried in one source before moving to the next, so an int 2 in the
    /// block beats a float 0.5 in the material. Within one source the float comes first.
    /// </summary>
    private static bool FindScalar(int id, ShaderProperties block, ShaderProperties material, out float value)
    {
        foreach (var source in Sources(block, material))
        {
            if (source.FloatValues.TryGetValue(id, out value))
                return true;
            if (source.IntValues.TryGetValue(id, out var i))
            {
                value = i;
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// Mirrors FindScalar with the int tried first, since that needs no conversion.
    /// </summary>
    private static bool FindInt(int id, ShaderProperties block, ShaderProperties material, out int value)
    {
        foreach (var source in Sources(block, material))
        {
            if (source.IntValues.TryGetValue(id, out value))
                return true;
            if (source.FloatValues.TryGetValue(id, out var f))
            {
                // Round sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
                value = (int)MathF.Round(f);
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// Only vector values count here; a float or int stored under the same id is not widened.
    /// </summary>
    private static bool FindVector(int id, ShaderProperties block, ShaderProperties material, out Vector4 value)
    {
        if (block.VectorValues.TryGetValue(id, out value))
            return true;
        return material.VectorValues.TryGetValue(id, out value);
    }

    private static SourcePair Sources(ShaderProperties block, ShaderProperties material) => new(block, material);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    private static int Location(uint program, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    /// <summary>
    /// TextureUnit is -1 for anything but a sampler present in the program.
    /// </summary>
    private readonly record struct Slot(ShaderUniform Uniform, int PropertyId, int Location, int TextureUnit);

    /// <summary>The block, then the material: enumerated without allocating.</summary>
    private readonly struct SourcePair(ShaderProperties first, ShaderProperties second)
    {
        /// <summary>
        /// foreach finds this method by its shape, so no interface is needed and the struct
        /// enumerator is not boxed.
        /// </summary>
        public Enumerator GetEnumerator() => new(first, second);

        public struct Enumerator(ShaderProperties first, ShaderProperties second)
        {
            private int _index = -1;

            public readonly ShaderProperties Current => _index == 0 ? first : second;

            /// <summary>
            /// The index starts at -1, so the calls give 0 (block), 1 (material), then 2, which
            /// ends the loop. Current is meaningful only after a true result.
            /// </summary>
            public bool MoveNext() => ++_index < 2;
        }
    }
}
