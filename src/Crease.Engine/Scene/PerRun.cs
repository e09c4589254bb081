namespace Crease.Engine;

/// <summary>State that belongs to the current engine run and is made afresh for each new run.</summary>
/// <remarks>The first use in a run creates the value, which may register frame stages with that run.</remarks>
internal sealed class PerRun<T>(Func<EngineRuntime, T> create) where T : class
{
    private EngineRuntime? _runtime;
    private T? _value;

    /// <summary>The value for the current run.</summary>
    public T Value
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (!ReferenceEquals(runtime, _runtime) || _value is null)
            {
                _runtime = runtime;
                _value = create(runtime);
            }
            return _value;
        }
    }

    /// <summary>The value if the current run already made one; null otherwise.</summary>
    public T? Existing => EngineRuntime.HasCurrent && ReferenceEquals(EngineRuntime.Current, _runtime) ? _value : null;
}
