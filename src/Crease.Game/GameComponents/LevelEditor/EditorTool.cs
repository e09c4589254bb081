namespace GameComponents.LevelEditor;

/// <summary>What a press on the editor's sheet does.</summary>
public enum EditorTool
{
    /// <summary>A drag from edge to edge draws a fold line.</summary>
    Lines,

    /// <summary>Each click adds a corner of a new sheet; a click on the first corner closes it.</summary>
    Polygon,
}
