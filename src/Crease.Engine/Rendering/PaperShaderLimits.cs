namespace Crease.Engine;

/// <summary>Capacities of the paper shader's arrays: how many fold lines and rim edges a level may have.</summary>
/// <remarks>
/// "content/shaders/paper.frag" declares its arrays with these sizes (a test keeps the two equal), and the
/// level loader and the content check refuse a level that does not fit. The triangles are not bounded: each
/// triangle's walk through the lines is worked out once per level and reaches the shader as a vertex channel.
/// </remarks>
public static class PaperShaderLimits
{
    /// <summary>Entries of "_InputArray": lines in a level's sample success order.</summary>
    public const int MaxFoldLines = 32;

    /// <summary>
    /// The vertex channel that carries the print packs a triangle's last two moving steps into one number,
    /// (last + 1) + this × (previous + 1); it must exceed <see cref="MaxFoldLines"/>.
    /// </summary>
    public const int FoldIndexBase = 64;

    /// <summary>Entries of "_Outline": edges of the sheet's rim, which the fragment stage uses to tell paper from the space around it.</summary>
    public const int MaxOutlineEdges = 64;

    /// <summary>
    /// How far from a fold line, in paper UV units, a corner still counts as lying on it when the shader works
    /// out which triangles each fold of the sample order moves. Level corners lie on their lines exactly.
    /// </summary>
    public const float LineTolerance = 0.001f;
}
