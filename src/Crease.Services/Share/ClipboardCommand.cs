namespace Crease.Services.Share;

/// <summary>A program that puts its standard input on the clipboard, with its arguments.</summary>
/// <param name="FileName">The program, found on the PATH.</param>
/// <param name="Arguments">Its arguments, each passed as one argument.</param>
public sealed record ClipboardCommand(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>The command as it would be typed, for log lines.</summary>
    public override string ToString() => Arguments.Count == 0 ? FileName : FileName + " " + string.Join(' ', Arguments);
}
