using Crease.Services.Analytics;
namespace Crease.Testing.Analytics;

/// <summary>One request the recording analytics service received: an event with its parameters, or a user property.</summary>
/// <param name="Kind">"event" or "user_property".</param>
/// <param name="Name">The event or property name.</param>
/// <param name="Parameters">The event's parameters in order; empty for a property.</param>
/// <param name="Value">The property's value; null for an event.</param>
public sealed record RecordedAnalyticsCall(string Kind, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? Value)
{
    /// <summary>The call as one line: <c>event name(a="x", b=5)</c> or <c>user_property name=value</c>.</summary>
    public override string ToString()
        => Kind == "event" ? $"event {Name}({string.Join(", ", Parameters)})" : $"user_property {Name}={Value}";
}
