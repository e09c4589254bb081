namespace Crease.Services.Notifications;

/// <summary>The user's service manager, as the reminder scheduler uses it: transient timers started, listed and stopped.</summary>
public interface IUserServiceManager
{
    /// <summary>Starts <paramref name="timer"/> and its service; false, with the manager's reason in <paramref name="error"/>, when it did not take them.</summary>
    bool StartTimer(TransientTimer timer, out string error);

    /// <summary>The names of the loaded units that match <paramref name="pattern"/> (a shell-style pattern such as "crease-reminder-*.timer"), or null when the manager did not answer.</summary>
    IReadOnlyList<string>? ListUnits(string pattern);

    /// <summary>Stops each of <paramref name="units"/> (full names, with ".timer" or ".service") and clears what a failed run left; a unit that is not loaded is no error.</summary>
    void StopUnits(IReadOnlyList<string> units);
}

/// <summary>A transient timer "{Name}.timer" and the service "{Name}.service" it starts.</summary>
/// <param name="Name">The units' name without its suffix.</param>
/// <param name="Description">The description both units carry.</param>
/// <param name="Calendars">The calendar expressions the timer fires on.</param>
/// <param name="Accuracy">How far the manager may move a firing to save wake-ups.</param>
/// <param name="Program">The full path of the program the service runs.</param>
/// <param name="CommandLine">The program's command line, its own name first, as the service manager reads it ("$" doubled).</param>
public sealed record TransientTimer(string Name, string Description, IReadOnlyList<string> Calendars, TimeSpan Accuracy, string Program, IReadOnlyList<string> CommandLine);
