namespace Crease.Engine;

/// <summary>Capacities of the paper shader's arrays: how many fold lines and triangle corners a level may have.</summary>
/// <remarks>
/// "content/shaders/paper.vert" declares its arrays with these sizes (a test keeps the two equal), and the
/// content check refuses a level that does not fit. Together the arrays stay under 1024 vectors, the uniform
/// space every desktop driver with GL 3.3 offers a vertex stage.
/// </remarks>
public static class PaperShaderLimits
{
    /// <summary>Entries of "_InputArray": lines in a level's sample success order.</summary>
    public const int MaxFoldLines = 32;

    /// <summary>Entries of "_Triangles": corners of the level mesh's triangles (three per triangle).</summary>
    public const int MaxTriangleCorners = 960;

    /// <summary>Triangles of a level mesh.</summary>
    public const int MaxTriangles = MaxTriangleCorners / 3;

    /// <summary>Entries of "_Outline": edges of the sheet's rim, which the fragment stage uses to tell paper from the space around it.</summary>
    public const int MaxOutlineEdges = 64;

    /// <summary>
    /// How far from a fold line, in paper UV units, a corner still counts as lying on it when the shader works
    /// out which triangles each fold of the sample order moves. Level corners lie on their lines exactly.
    /// </summary>
    public const float LineTolerance = 0.001f;
}
