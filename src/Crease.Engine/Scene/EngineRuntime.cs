using System.Collections.Concurrent;
using System.Reflection;

namespace Crease.Engine;

/// <summary>Where a frame stage runs in the frame.</summary>
public enum FramePhase
{
    /// <summary>After the queued actions: animators and particles.</summary>
    Animation,

    /// <summary>After animation: UI layout.</summary>
    Layout,
}

/// <summary>Draws the scene at the drawing step of each frame.</summary>
public interface IRenderer
{
    /// <summary>Draws the world cameras, then the canvases in hierarchy order.</summary>
    void Render(EngineRuntime runtime);
}

/// <summary>What a host sets up an engine run with.</summary>
public sealed class EngineOptions
{
    /// <summary>The data directory, or null to keep everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A data folder this run may read but not write (a read-only disk, say), used when <see cref="DataDirectory"/> is null:
    /// the saved progress and preferences are read from it and then kept in memory.</summary>
    public string? ReadOnlyDataDirectory { get; init; }

    /// <summary>The wall clock.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>What the run owns beside its scene; null takes the calling flow's.</summary>
    public RunContext? Context { get; init; }

    /// <summary>The application's settings.</summary>
    public ApplicationState Application { get; init; } = new();

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Name of the preferences file in the data directory.</summary>
    public string PreferencesFileName { get; init; } = "preferences.json";
}

/// <summary>One run of the engine: the scene, the shared assets, the frame loop and the run's services.</summary>
/// <remarks>
/// One frame: input and window events (reported by the host beforehand) → time (and the timers of <see cref="TimeProvider"/>) → Start of newly enabled
/// components → Update in creation order → frame tasks in start order → actions queued from other threads →
/// animation stages → layout stages → drawing → end-of-frame tasks → objects destroyed during the frame are
/// removed. A run is current in the flow (thread, task) whose <see cref="RunContext"/> holds it; hosts create it and end it.
/// </remarks>
public sealed class EngineRuntime
{
    private static readonly ConcurrentDictionary<Type, bool> _overridesUpdate = new();

    private readonly List<Component> _components = new(1024);
    private readonly List<Component> _updatables = new(1024);
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<SharedAsset> _assets = [];
    private readonly List<Action> _animationStages = [];
    private readonly List<Action> _layoutStages = [];
    private readonly Dictionary<Type, object> _locals = [];
    private bool _componentsNeedCompaction;
    private int _liveComponents;

    /// <summary>Starts a run and makes it current.</summary>
    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Context = options.Context ?? RunContext.Existing ?? RunContext.Enter(new RunContext()).Context;
        Context.Runtime = this;
        App = options.Application;
        App.DataDirectory = options.DataDirectory;
        App.ReadOnlyDataDirectory = options.DataDirectory is null ? options.ReadOnlyDataDirectory : null;
        Time = new FrameClock(options.Clock);
        TimeProvider = new EngineTimeProvider(Time);
        ScreenWidth = Math.Max(1, options.ScreenWidth);
        ScreenHeight = Math.Max(1, options.ScreenHeight);
        Preferences = App.DataDirectory is { } writable
            ? new PreferencesStore(Path.Combine(writable, options.PreferencesFileName))
            : new PreferencesStore(App.ReadOnlyDataDirectory is { } readable ? Path.Combine(readable, options.PreferencesFileName) : null, writable: false);
    }

    /// <summary>The run of the calling flow's <see cref="RunContext"/>.</summary>
    public static EngineRuntime Current => RunContext.Existing?.Runtime ?? throw new InvalidOperationException("No engine run is active: start a host first.");

    /// <summary>True while the calling flow has a run.</summary>
    public static bool HasCurrent => RunContext.Existing?.Runtime is not null;

    /// <summary>What this run owns beside its scene: log sinks, random numbers, fonts, services.</summary>
    public RunContext Context { get; }

    /// <summary>Raised after the screen size changed, with the new width and height.</summary>
    public event Action<int, int>? ScreenSizeChanged;

    /// <summary>Raised after the app was paused (true) or resumed (false), after the components heard it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised in every frame right after time advanced, also while paused (when no hook or task runs).</summary>
    /// <remarks>For services that must keep time while the app is in the background, such as due notifications.</remarks>
    public event Action? FrameTimeAdvanced;

    /// <summary>The application settings.</summary>
    public ApplicationState App { get; }

    /// <summary>The run's clock for timers: every timer of the game and its services runs on it, firing on the main thread.</summary>
    public EngineTimeProvider TimeProvider { get; }

    /// <summary>The primary pointer, as the host reports it.</summary>
    public PointerState Pointer { get; } = new();

    /// <summary>The keys the engine gives meaning to (the back key), as the host reports them.</summary>
    public KeyboardState Keyboard { get; } = new();

    /// <summary>The first connected gamepad, as the host reports it.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>What the player last pressed with: the pointer until a key or a gamepad button is pressed.</summary>
    public InputDevice LastInputDevice { get; private set; }

    /// <summary>Actions queued from other threads.</summary>
    public MainThreadExecutor MainThread { get; } = new();

    /// <summary>The UI event system.</summary>
    public EventSystem Events { get; } = new();

    /// <summary>What draws the frame; none in the headless host.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the run has ended.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Number of components that exist.</summary>
    public int LiveComponentCount => _liveComponents;

    /// <summary>Number of running frame tasks.</summary>
    public int RunningTaskCount => Tasks.Count;

    /// <summary>Seconds of real time until the run has work due without new input: a frame task ready to go on, a timer due, an action queued from another thread (0 when now); infinity when nothing is waiting for time.</summary>
    /// <remarks>
    /// A host that draws only when something changes waits this long (or for the next input) when a frame changed
    /// nothing. Tasks waiting for a condition do not count: the host still runs a frame now and then to ask them.
    /// </remarks>
    public double SecondsUntilDue
    {
        get
        {
            if (MainThread.Pending > 0)
                return 0;
            var due = TimeProvider.SecondsUntilNextTimer;
            return IsPaused ? due : Math.Min(due, Tasks.SecondsUntilReady(Time.GameTime, Time.RealTime));
        }
    }

    /// <summary>True while a frame task waits for the end of the frame (a screen capture reads what the frame drew).</summary>
    public bool EndOfFrameAwaited => Tasks.AnyWaitsForEndOfFrame();

    /// <summary>The root transforms in order.</summary>
    public IReadOnlyList<Transform> RootTransforms => Roots;

    /// <summary>The shared assets created so far.</summary>
    public IReadOnlyList<SharedAsset> Assets => _assets;

    internal FrameClock Time { get; }

    /// <summary>The enabled cameras, in ascending depth.</summary>
    internal List<Camera> Cameras { get; } = [];

    /// <summary>The enabled renderers, in the order they were enabled.</summary>
    internal List<Renderer> Renderers { get; } = [];

    internal TaskScheduler Tasks { get; } = new();

    internal PreferencesStore Preferences { get; }

    internal List<Transform> Roots { get; } = [];

    internal int ScreenWidth { get; private set; }

    internal int ScreenHeight { get; private set; }

    internal Rect? SafeArea { get; set; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>The value of type <typeparamref name="T"/> that belongs to this run, made by <paramref name="create"/> on first use; main thread only.</summary>
    /// <remarks>For state a subsystem keeps per run (its frame stages, caches of shared assets), so that a new run starts afresh.</remarks>
    public T GetOrAdd<T>(Func<EngineRuntime, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_locals.TryGetValue(typeof(T), out var value))
            return (T)value;
        var made = create(this);
        _locals[typeof(T)] = made;
        return made;
    }

    /// <summary>The value of type <typeparamref name="T"/> this run made with <see cref="GetOrAdd{T}"/>, or null.</summary>
    public T? Find<T>() where T : class => _locals.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Adds work to run every frame at <paramref name="phase"/> (animators, particles, layout).</summary>
    public void AddStage(FramePhase phase, Action stage)
        => (phase == FramePhase.Animation ? _animationStages : _layoutStages).Add(stage);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>. While paused only time and queued actions move.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (IsShutDown)
            throw new InvalidOperationException("The engine run has ended.");
        if (realDeltaSeconds < 0)
            realDeltaSeconds = 0;
        Pointer.BeginFrame();
        Keyboard.BeginFrame();
        Gamepad.BeginFrame();
        if (Pointer.Down || Pointer.ScrollDelta != System.Numerics.Vector2.Zero)
            LastInputDevice = InputDevice.Pointer;
        else if (Keyboard.AnyKeyPressed || Keyboard.BackPressed)
            LastInputDevice = InputDevice.Keyboard;
        else if (Gamepad.AnyButtonPressed)
            LastInputDevice = InputDevice.Gamepad;
        Time.Advance(realDeltaSeconds, IsPaused);
        TimeProvider.Fire();
        if (FrameTimeAdvanced is { } timeAdvanced)
            Guard(timeAdvanced, "frame time listeners");
        if (IsPaused)
        {
            MainThread.Drain();
            return;
        }
        Events.Process(this);
        RunStarts();
        RunUpdates();
        Tasks.Run(Time.FrameCount, Time.GameTime, Time.RealTime, endOfFrame: false);
        MainThread.Drain();
        RunStages(_animationStages);
        RunStages(_layoutStages);
        if (Renderer is not null)
            Draw(Renderer);
        InEndOfFrame = true;
        Tasks.Run(Time.FrameCount, Time.GameTime, Time.RealTime, endOfFrame: true);
        InEndOfFrame = false;
        ProcessDestroyQueue();
    }

    /// <summary>Pauses (true) or resumes (false) the app; components hear it through OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsShutDown)
            return;
        IsPaused = paused;
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.IsEnabledCalled && !c.IsDestroyed)
                Invoke(c, paused, static (component, p) => component.OnApplicationPause(p));
        }
        if (paused)
            Preferences.Save();
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Reports the screen size; a zero size (a minimised window) keeps the last one.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight))
            return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenSizeChanged?.Invoke(width, height);
    }

    /// <summary>Reports the part of the screen free of notches and system bars (null: the whole screen), as a phone's host does.</summary>
    public void SetSafeArea(Rect? area) => SafeArea = area;

    /// <summary>Ends the run: pauses if not paused, destroys the scene, saves the preferences.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
            return;
        SetPaused(true);
        foreach (var root in Roots.ToArray())
            root.SceneObject.DestroyNow();
        foreach (var asset in _assets)
            Guard(asset.OnDisable, $"{asset.GetType().Name}.OnDisable");
        Tasks.Clear();
        Preferences.Save();
        IsShutDown = true;
        if (ReferenceEquals(Context.Runtime, this))
            Context.Runtime = null;
    }

    internal void AddRoot(Transform transform) => Roots.Add(transform);

    internal void RemoveRoot(Transform transform) => Roots.Remove(transform);

    internal int RootIndexOf(Transform transform) => Roots.IndexOf(transform);

    internal void RegisterAsset(SharedAsset asset) => _assets.Add(asset);

    internal void Register(Component component)
    {
        _liveComponents++;
        _components.Add(component);
        component.HasUpdate = _overridesUpdate.GetOrAdd(component.GetType(), static t =>
            t.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));
        if (component.HasUpdate)
            _updatables.Add(component);
    }

    internal void Unregister(Component component)
    {
        _liveComponents--;
        _componentsNeedCompaction = true;
    }

    internal void QueueStart(Component component) => _pendingStart.Add(component);

    internal void QueueDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj))
            _destroyQueue.Add(obj);
    }

    /// <summary>Calls a hook, logging what it throws instead of letting one component stop the frame.</summary>
    internal void Invoke(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Error($"{component.GetType().Name} on '{component.Name}' failed: {ex}");
        }
    }

    private void Invoke<TArg>(Component component, TArg arg, Action<Component, TArg> hook)
    {
        try
        {
            hook(component, arg);
        }
        catch (Exception ex)
        {
            Log.Error($"{component.GetType().Name} on '{component.Name}' failed: {ex}");
        }
    }

    private void RunStarts()
    {
        // Components enabled during a Start get theirs in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsEnabledCalled)
                continue;
            c.IsStarted = true;
            Invoke(c, static component => component.Start());
        }
        _pendingStart.Clear();
    }

    private void RunUpdates()
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c.IsStarted || !c.IsEnabledCalled || c.IsDestroyed)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
            }
        }
    }

    private void RunStages(List<Action> stages)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            try
            {
                stages[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"Frame stage failed: {ex}");
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Objects destroyed by OnDestroy hooks join the queue and go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
            _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
        if (_componentsNeedCompaction)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _updatables.RemoveAll(static c => c.IsDestroyed);
            _componentsNeedCompaction = false;
        }
    }

    // Not through Guard: a lambda capturing the run would be a new delegate every frame.
    private void Draw(IRenderer renderer)
    {
        try
        {
            renderer.Render(this);
        }
        catch (Exception ex)
        {
            Log.Error($"drawing failed: {ex}");
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex}");
        }
    }
}
