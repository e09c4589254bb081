namespace Crease.Engine;

/// <summary>State that belongs to the current engine run and is made afresh for each new run.</summary>
/// <remarks>The first use in a run creates the value, which may register frame stages with that run; the run keeps it.</remarks>
internal sealed class PerRun<T>(Func<EngineRuntime, T> create) where T : class
{
    /// <summary>The value for the current run.</summary>
    public T Value => EngineRuntime.Current.GetOrAdd(create);

    /// <summary>The value if the current run already made one; null otherwise.</summary>
    public T? Existing => RunContext.Existing?.Runtime?.Find<T>();
}
