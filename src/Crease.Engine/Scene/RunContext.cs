namespace Crease.Engine;

/// <summary>Everything one game run owns beside its scene: log sinks, random numbers, text measurer, default font, capture, audio and the services of higher layers.</summary>
/// <remarks>
/// The engine's static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Random"/>, <see cref="Log"/>,
/// <see cref="Screen"/>, <see cref="Label.DefaultFont"/>, ...) resolve through the ambient context of the calling
/// flow, kept in an <see cref="AsyncLocal{T}"/>: it flows into tasks, timers and threads started from the run, so
/// that several runs can go side by side in one process (tests do) and a line logged on a worker thread reaches
/// its own run's sinks. A flow without one is no game run: asking it for <see cref="Current"/> throws, so a line
/// logged from a flow the run did not start is never lost without a word. A host makes the context with
/// <see cref="Enter"/> (an <see cref="EngineRuntime"/> made in a flow without one enters a new one). The host and
/// the scene hand the run its resources here, on the instance: its font, measurer and audio backend.
/// </remarks>
public sealed class RunContext
{
    private static readonly AsyncLocal<RunContext?> _ambient = new();
    private static readonly ITextMeasurer _estimate = new EstimateMeasurer();

    private readonly Lock _servicesLock = new();
    private readonly Dictionary<Type, object> _services = [];
    private ITextMeasurer _measurer = _estimate;
    private int _meshes;
    private int _instanceIds;

    /// <summary>The context of the calling flow.</summary>
    /// <exception cref="InvalidOperationException">The flow belongs to no run.</exception>
    public static RunContext Current => _ambient.Value
        ?? throw new InvalidOperationException("No game run in this flow: start a host (or enter a RunContext) before using the engine.");

    /// <summary>The context of the calling flow, or null when it has none yet.</summary>
    public static RunContext? Existing => _ambient.Value;

    /// <summary>The engine run of this context, while one is going.</summary>
    public EngineRuntime? Runtime { get; internal set; }

    /// <summary>The log sinks of this run.</summary>
    internal LogSinks Log { get; } = new();

    /// <summary>The run's random numbers.</summary>
    internal System.Random Random { get; set; } = new();

    /// <summary>The font a label uses when it names none.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>The measurer labels lay out with; the window backend gives its own, null puts the estimate back.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? _estimate;
            MeasurerVersion++;
        }
    }

    /// <summary>Bumped when the measurer changes, so labels lay out again.</summary>
    internal int MeasurerVersion { get; private set; }

    /// <summary>What captures the screen of this run; null without a screen.</summary>
    internal IScreenCaptureProvider? Capture { get; set; }

    /// <summary>The audio device of this run, given by the window; null without sound.</summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Meshes made in this run and not yet destroyed.</summary>
    internal int MeshCount => Volatile.Read(ref _meshes);

    /// <summary>Raised when a mesh of this run is destroyed.</summary>
    internal Action<Mesh>? MeshDestroyed { get; set; }

    /// <summary>Raised when a texture of this run is destroyed.</summary>
    internal Action<Texture2D>? TextureDestroyed { get; set; }

    /// <summary>Makes <paramref name="context"/> the ambient context of the calling flow; the previous one comes back when the result is disposed.</summary>
    /// <remarks>
    /// Entering in a synchronous method holds for its caller too, up to the nearest async method, which restores
    /// its own context when it returns.
    /// </remarks>
    public static Scope Enter(RunContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = _ambient.Value;
        _ambient.Value = context;
        return new Scope(context, previous);
    }

    /// <summary>The service of type <typeparamref name="T"/> this run was handed, or null.</summary>
    public T? Get<T>() where T : class
    {
        lock (_servicesLock)
            return _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    /// <summary>The service of type <typeparamref name="T"/> this run holds, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_servicesLock)
        {
            if (_services.TryGetValue(typeof(T), out var service))
                return (T)service;
            var made = create();
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Hands this run a service of type <typeparamref name="T"/> (null takes it away).</summary>
    public void Set<T>(T? service) where T : class
    {
        lock (_servicesLock)
        {
            if (service is null)
                _services.Remove(typeof(T));
            else
                _services[typeof(T)] = service;
        }
    }

    internal int NextInstanceId() => Interlocked.Increment(ref _instanceIds);

    internal void MeshCreated() => Interlocked.Increment(ref _meshes);

    internal void MeshGone() => Interlocked.Decrement(ref _meshes);

    /// <summary>Puts back the context that was ambient before <see cref="Enter"/>.</summary>
    public readonly struct Scope(RunContext context, RunContext? previous) : IDisposable
    {
        /// <summary>The context entered.</summary>
        public RunContext Context => context;

        /// <inheritdoc/>
        public void Dispose()
        {
            if (ReferenceEquals(_ambient.Value, context))
                _ambient.Value = previous;
        }
    }

    private sealed class EstimateMeasurer : ITextMeasurer
    {
        // About half an em per glyph, a little less for a space.
        public float Advance(Font? font, int codepoint, float size) => codepoint == ' ' ? size * 0.3f : size * 0.5f;
    }
}
