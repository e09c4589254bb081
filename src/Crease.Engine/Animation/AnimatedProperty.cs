namespace Crease.Engine;

/// <summary>What a curve of an animation clip drives on its target object.</summary>
/// <remarks>
/// Position is the anchored position on a UI rectangle (z stays local) and the local position elsewhere;
/// rotation is local Euler angles in degrees; colour is the first graphic's colour; group alpha a
/// <see cref="CanvasGroup"/>'s alpha; active switches the object on at 0.5 and above.
/// </remarks>
public enum AnimatedProperty
{
    /// <summary>Position, x.</summary>
    PositionX,

    /// <summary>Position, y.</summary>
    PositionY,

    /// <summary>Local position, z.</summary>
    PositionZ,

    /// <summary>Local scale, x.</summary>
    ScaleX,

    /// <summary>Local scale, y.</summary>
    ScaleY,

    /// <summary>Local scale, z.</summary>
    ScaleZ,

    /// <summary>Local rotation about x, degrees.</summary>
    RotationX,

    /// <summary>Local rotation about y, degrees.</summary>
    RotationY,

    /// <summary>Local rotation about z, degrees.</summary>
    RotationZ,

    /// <summary>Graphic colour, red.</summary>
    ColorR,

    /// <summary>Graphic colour, green.</summary>
    ColorG,

    /// <summary>Graphic colour, blue.</summary>
    ColorB,

    /// <summary>Graphic colour, alpha.</summary>
    ColorA,

    /// <summary>Canvas group alpha.</summary>
    GroupAlpha,

    /// <summary>The object's active flag.</summary>
    Active,
}
