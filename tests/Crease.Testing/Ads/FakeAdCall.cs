namespace Crease.Testing.Ads;

/// <summary>One call the game made on the fake network, and the game time at which it came.</summary>
/// <param name="What">The call and its main arguments, as in "Load Banner".</param>
/// <param name="GameTime">Seconds of game time when the call came.</param>
public sealed record FakeAdCall(string What, double GameTime);
