namespace Crease.Engine;

/// <summary>The enabled animators of one run, stepped in the frame's animation stage in the order they were enabled.</summary>
internal sealed class AnimatorSystem
{
    private static readonly PerRun<AnimatorSystem> _perRun = new(static runtime => new AnimatorSystem(runtime));

    private readonly List<Animator> _animators = [];

    private AnimatorSystem(EngineRuntime runtime) => runtime.AddStage(FramePhase.Animation, Step);

    public static AnimatorSystem Current => _perRun.Value;

    public static AnimatorSystem? Existing => _perRun.Existing;

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    public void Remove(Animator animator) => _animators.Remove(animator);

    private void Step()
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            try
            {
                animator.Step();
            }
            catch (Exception ex)
            {
                Log.Error($"Animator on '{animator.Name}' failed: {ex}");
            }
            // An event may have disabled this animator or others; stay on the one that follows.
            if (i < _animators.Count && !ReferenceEquals(_animators[i], animator))
                i--;
        }
    }
}
