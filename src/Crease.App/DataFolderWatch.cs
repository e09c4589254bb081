using System.Collections;
using Crease.Engine;

namespace Crease.App;

/// <summary>Checks once a second that the run's data folder and its lock are still there, and makes them again when they are not.</summary>
/// <remarks>A folder deleted while the game runs would otherwise leave no lock, so a second copy could start beside this one; the log
/// file goes with it and is made again too.</remarks>
internal sealed class DataFolderWatch : Component
{
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(1);

    public DataFolder? folder;
    public Action? reopenLog;

    public static void Attach(DataFolder folder, Action reopenLog)
    {
        if (folder.State == DataFolderState.Ready)
            new SceneObject("Data Folder Watch").AddComponent<DataFolderWatch>(w => (w.folder, w.reopenLog) = (folder, reopenLog));
    }

    protected override void Start() => StartTask(IeWatch());

    private IEnumerator IeWatch()
    {
        while (folder is not null)
        {
            yield return Wait.RealSeconds(_interval.TotalSeconds);
            if (folder.KeepHeld() is { } note)
            {
                reopenLog?.Invoke();
                Log.Warning(note + ".");
            }
        }
    }
}
