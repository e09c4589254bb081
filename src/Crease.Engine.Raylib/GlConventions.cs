using System.Numerics;
using Raylib_cs;

namespace Crease.Engine.Raylib;

/// <summary>The one place where the engine's matrix conventions meet GL's.</summary>
/// <remarks>
/// The engine uses System.Numerics: row vectors (<c>v * M</c>), a left-handed world and camera space, and
/// projections with depth in [0, 1]. GL multiplies column vectors and clips depth to [-w, w]. So every
/// projection is followed by <see cref="DepthToGl"/>, and every matrix is transposed on its way to a uniform.
/// Screen space needs nothing: both put the origin at the bottom-left.
/// </remarks>
internal static class GlConventions
{
    /// <summary>Maps clip depth z in [0, w] to 2z - w in [-w, w].</summary>
    public static Matrix4x4 DepthToGl { get; } = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A camera's projection, ready for GL.</summary>
    public static Matrix4x4 Projection(Camera camera) => camera.ProjectionMatrix * DepthToGl;

    /// <summary>Uploads an engine (row-vector) matrix to a GL mat4 uniform of the program in use.</summary>
    public static void SetMatrix(int location, in Matrix4x4 matrix) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(matrix));
}
