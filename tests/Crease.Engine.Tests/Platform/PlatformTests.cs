/*
 * Checks how the engine reads its surroundings: the language from a locale name, the data
 * directory from several sources in order of precedence, and the lock on that directory. The first
 * two get their input as arguments or through a lookup function, so the machine's own settings
 * play no part; the lock test uses a real temporary directory.
 */
namespace Crease.Engine.Tests.Platform;

public sealed class PlatformTests
{
    /// <summary>
    /// Chinese is told apart by region or script: zh_TW gives traditional, zh-Hans simplified, and
    /// a bare zh neither.
    /// </summary>
    [Theory]
    [InlineData("vi_VN.UTF-8", Language.Vietnamese)]
    [InlineData("en_US", Language.English)]
    [InlineData("fr-CA", Language.French)]
    [InlineData("zh_TW.UTF-8", Language.ChineseTraditional)]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("nb_NO", Language.Norwegian)]
    [InlineData("C", Language.English)]
    [InlineData("tlh", Language.Unknown)]
    [InlineData("", Language.Unknown)]
    public void Locale_names_map_to_the_device_language(string locale, Language expected)
        => Assert.Equal(expected, SystemLanguageDetector.FromLocale(locale));

    /// <summary>
    /// The command line and the engine's own variable are used as they stand, while crease is
    /// appended to the XDG folder; a relative XDG path is passed over for the folder under HOME.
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
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the per-user data folder tested here is the Linux one");
        var variables = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/player",
        };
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
                Assert.Null(DataDirectoryLock.TryAcquire(directory));
            }
            // Leaving the block above released the first lock; this one is in turn disposed before
            // finally deletes the directory.
            using var again = DataDirectoryLock.TryAcquire(directory);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
