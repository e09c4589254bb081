namespace Crease.Game.Tests.DataManager;

/// <summary>A data directory that outlives single runs, so that a test can relaunch the game on it.</summary>
public sealed class SaveDirectory : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crease-saves-" + Guid.NewGuid().ToString("N"));

    public SaveDirectory() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
