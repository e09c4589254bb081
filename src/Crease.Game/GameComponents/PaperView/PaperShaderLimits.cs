namespace GameComponents.PaperView;

/// <summary>Capacities of the paper shader's uniform arrays; a level must fit inside them.</summary>
public static class PaperShaderLimits
{
    /// <summary>Entries of "_InputArray": fold lines in the sample success order.</summary>
    public const int MaxFoldLines = 32;

    /// <summary>Entries of "_Triangles": triangle corners of the level mesh.</summary>
    public const int MaxTriangleCorners = 512;
}
