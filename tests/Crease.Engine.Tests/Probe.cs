using System.Collections;

namespace Crease.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string> journal = [];
    public string label = "probe";

    protected override void Awake() => journal.Add($"{label}.Awake");

    protected override void OnEnable() => journal.Add($"{label}.OnEnable");

    protected override void Start() => journal.Add($"{label}.Start");

    protected override void Update() => journal.Add($"{label}.Update");

    protected override void OnDisable() => journal.Add($"{label}.OnDisable");

    protected override void OnDestroy() => journal.Add($"{label}.OnDestroy");

    protected override void OnApplicationPause(bool paused) => journal.Add($"{label}.Pause({paused})");
}

/// <summary>A component that only runs the task it is given.</summary>
public sealed class TaskRunner : Component
{
    public FrameTask Run(IEnumerator routine) => StartTask(routine);
}
