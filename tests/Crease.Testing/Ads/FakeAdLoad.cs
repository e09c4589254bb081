using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>A load of an ad that arrives through a result callback; the test completes it.</summary>
/// <typeparam name="TAd">The kind of ad the load brings.</typeparam>
public sealed class FakeAdLoad<TAd>(string unitId, Action<TAd?, AdError?> onResult) where TAd : class
{
    /// <summary>The unit id asked for.</summary>
    public string UnitId { get; } = unitId;

    /// <summary>True once the test completed the load.</summary>
    public bool Completed { get; private set; }

    /// <summary>Delivers <paramref name="ad"/>.</summary>
    public TAd Succeed(TAd ad)
    {
        Completed = true;
        onResult(ad, null);
        return ad;
    }

    /// <summary>Delivers an error with <paramref name="message"/>.</summary>
    public void Fail(string message = "No ad to show.", int code = AdError.NoFill)
    {
        Completed = true;
        onResult(null, new AdError(code, message));
    }
}
