namespace GameComponents.StartupConfig;

/// <summary>Fixes the frame pace when the scene starts: 60 frames a second, no wait for the display's refresh, then raises <see cref="onStartup"/>.</summary>
public sealed class StartupConfig : Component
{
    public EditorEvent onStartup = new();

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 0;
        onStartup.Invoke();
    }
}
