/*
 * Covers three services that need no running host: mapping a locale name to a language, choosing
 * the data directory, and locking that directory. The first two are plain functions of their
 * arguments, while the lock test works on a real temporary directory.
 */
namespace Crease.Engine.Tests.Platform;

public sealed class PlatformTests
{
    /// <summary>
    /// Both separators work and an encoding suffix is ignored. For Chinese the region or script
    /// picks the variant, and a bare "zh" stays general. "C" counts as English, but an empty name
    /// is Unknown.
    /// </summary>
    [Theory]
    [InlineData("vi_VN.UTF-8", SystemLanguage.Vietnamese)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("tlh", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_names_map_to_the_device_language(string locale, SystemLanguage expected)
        => Assert.Equal(expected, SystemLanguageDetector.FromLocale(locale));

    /// <summary>
    /// The command line and the engine's own variable are used as given, while XDG_DATA_HOME gets
    /// "crease" appended. A relative XDG path is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cmd", "/env", "/xdg", "/cmd")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/crease")]
    [InlineData(null, null, null, "/home/player/.local/share/crease")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/crease")]
    public void The_data_directory_comes_from_the_command_line_then_the_environment_then_the_user_folder(
        string? commandLine, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var variables = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/player",
        };
        // The lookup is passed in, so the process's real environment is neither read nor changed.
        Assert.Equal(expected, DataDirectory.Resolve(commandLine, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_second_lock_on_the_same_data_directory_is_refused_until_the_first_is_released()
    {
        var directory = Directory.CreateTempSubdirectory("crease-lock-").FullName;
        try
        {
            using (var first = DataDirectoryLock.TryAcquire(directory))
            {
                Assert.NotNull(first);
                // Refusal is a null result, not an exception, even within the same process.
                Assert.Null(DataDirectoryLock.TryAcquire(directory));
            }
            // Declared inside the try, so this lock is released before the finally block deletes
            // its directory.
            using var again = DataDirectoryLock.TryAcquire(directory);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
