using System.Numerics;

namespace Crease.Engine;

/// <summary>What the UI event system knows about the primary pointer when it calls a handler.</summary>
/// <remarks>One instance per event system, reused for every event: read it during the call, do not keep it.</remarks>
public sealed class PointerEventData
{
    /// <summary>The pointer's position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The mouse wheel's turn this frame (positive: away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic hit at the press.</summary>
    public Graphic? PressedGraphic { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The graphic under the pointer now.</summary>
    public Graphic? HoveredGraphic { get; internal set; }

    /// <summary>True while a drag is going on.</summary>
    public bool Dragging { get; internal set; }
}
