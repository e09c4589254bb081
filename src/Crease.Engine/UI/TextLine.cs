namespace Crease.Engine;

/// <summary>One laid-out line of a label: a run of its codepoints and the width they take.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
