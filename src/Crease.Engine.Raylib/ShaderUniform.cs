using System.Numerics;

namespace Crease.Engine.Raylib;

/// <summary>The GLSL types of uniforms the backend can fill from shader properties.</summary>
internal enum UniformKind
{
    Float,
    Int,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Sampler2D,
}

/// <summary>A uniform as a shader's source declares it: name, type, array length and initial value.</summary>
/// <param name="Name">The uniform's name, which is the property name the game sets.</param>
/// <param name="Kind">Its type.</param>
/// <param name="ArrayLength">Number of elements; 1 for a plain uniform.</param>
/// <param name="Default">The initial value from the declaration ("= vec4(...)"), zero when there is none.</param>
internal readonly record struct ShaderUniform(string Name, UniformKind Kind, int ArrayLength, Vector4 Default)
{
    /// <summary>True for a declaration with brackets.</summary>
    public bool IsArray { get; init; }
}
