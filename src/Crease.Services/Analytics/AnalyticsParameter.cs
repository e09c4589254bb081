using System.Globalization;

namespace Crease.Services.Analytics;

/// <summary>One named value of an analytics event: a text or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, long integer, bool isInteger)
    {
        Name = name ?? "";
        Text = text;
        Integer = integer;
        IsInteger = isInteger;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>The text value; null for an integer parameter.</summary>
    public string? Text { get; }

    /// <summary>The integer value; 0 for a text parameter.</summary>
    public long Integer { get; }

    /// <summary>True for an integer parameter.</summary>
    public bool IsInteger { get; }

    /// <summary>A text parameter (a null value becomes empty).</summary>
    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? "", 0, isInteger: false);

    /// <summary>An integer parameter.</summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, null, value, isInteger: true);

    /// <summary>The parameter as name=value, the integer in decimal and the text quoted.</summary>
    public override string ToString()
        => IsInteger ? $"{Name}={Integer.ToString(CultureInfo.InvariantCulture)}" : $"{Name}=\"{Text}\"";
}
