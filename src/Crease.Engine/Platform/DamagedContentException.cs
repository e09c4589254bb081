namespace Crease.Engine;

/// <summary>A file the game cannot run without is missing or damaged in its content (a shader, say): the game ends with a message naming it.</summary>
/// <remarks>Content the game can do without (a picture, a level, a theme) is never reported this way: it is skipped with a log line.</remarks>
public sealed class DamagedContentException : Exception
{
    /// <summary>Names the file and what is wrong with it.</summary>
    public DamagedContentException(string message)
        : base(message)
    {
    }

    /// <summary>Names the file and what is wrong with it, with the error behind it.</summary>
    public DamagedContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>For the serializer's and analyzers' sake.</summary>
    public DamagedContentException()
    {
    }
}
