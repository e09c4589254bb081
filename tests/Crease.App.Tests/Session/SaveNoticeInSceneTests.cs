/*
 * Launches the app's scene headless three times over one data folder to check recovery from a
 * damaged save. The first launch finishes a level, the second switches the language to German, and
 * each closes before the next starts so that its save is on disk. Bytes of save.dat are then
 * altered, and the third launch must show the restore notice while keeping both progress and
 * language.
 */
using Crease.Engine;
using Crease.App.Tests.Reliability;

namespace Crease.App.Tests.Session;

/// <summary>What the player reads when the saved progress had to come from a backup, in the scene the app builds.</summary>
public sealed class SaveNoticeInSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-notice-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_damaged_save_is_taken_from_its_backup_and_the_player_is_told_so_in_the_chosen_language()
    {
        using (var first = GameInProcess.Start(_directory))
        {
            first.Until(() => first.PlayingPaper is not null, "the first level taking taps");
            first.PlaySolution();
            first.Until(() => first.Scene.Saved.LevelIndex.Value == 1 && first.PlayingPaper is not null, "the second level");
            first.Host.Close();
        }
        // A second launch saves again, so the first launch's good file becomes the backup.
        using (var second = GameInProcess.Start(_directory))
        {
            second.Until(() => second.PlayingPaper is not null, "the saved level taking taps");
            second.Scene.Ui.Language.SetLanguage(Language.German);
            second.Host.Close();
        }
        var save = Path.Combine(_directory, "save.dat");
        var bytes = File.ReadAllBytes(save);
        // XOR with a non-zero value changes every byte it touches and leaves the file length
        // alone: a 300-byte save is altered at offsets 100 to 107. The file must hold at least 11
        // bytes, or the index runs past its end.
        for (var i = bytes.Length / 3; i < bytes.Length / 3 + 8; i++)
            bytes[i] ^= 0x5A;
        File.WriteAllBytes(save, bytes);

        using var third = GameInProcess.Start(_directory);
        ToastView.ToastMessageView? toast = null;
        // The condition also stores the toast it found, so the assertions below read the one that
        // ended the wait.
        third.Until(() => (toast = ShownToast(third)) is not null, "the notice showing", maxFrames: 5);

        Assert.Equal(1, third.Scene.Saved.LevelIndex.Value);
        Assert.Equal(third.Scene.Ui.Texts["notice-restored-damaged"].GetText(Language.German), toast!.textView!.Text);
        Assert.Contains("wiederhergestellt", toast.textView.Text, StringComparison.Ordinal);
    }

    private static ToastView.ToastMessageView? ShownToast(GameInProcess game)
        => game.Scene.Ui.Root.SceneObject.GetComponentsInChildren<ToastView.ToastMessageView>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);
}
