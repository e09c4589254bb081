using SkiaSharp;

namespace Crease.Content.Themes;

/// <summary>Paints a picture of <paramref name="width"/> x <paramref name="height"/> pixels; <paramref name="random"/> is seeded per picture.</summary>
public delegate void ThemePainter(SKCanvas canvas, int width, int height, Random random);
