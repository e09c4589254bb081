namespace GameComponents.Accessibility;

/// <summary>How one kind of line is drawn on the paper: its colour, its dash pattern and its width.</summary>
/// <param name="Color">Ink of the line.</param>
/// <param name="DashFraction">Inked share of each repetition of the strip; 1 for a solid line.</param>
/// <param name="Width">Width in paper units.</param>
/// <param name="LoopUnit">Length of line covered by one dash and its gap.</param>
public readonly record struct LineLook(Color Color, float DashFraction, float Width, float LoopUnit);
