/*
 * Checks how a reminder's title and body are picked from text sets kept per language: by the
 * device language, by falling back to the first set, and by an even draw when a language has
 * several texts. The first two tests build a small setting with Texts, schedule it through a rig's
 * manager and read the pending notification back from the rig's service. The last test examines
 * the shipped reminder and invitation texts themselves.
 */
using Crease.Engine;
using Packs.NotificationManager;
using Packs.TextLocalize;

namespace Crease.Game.Tests.Notifications;

public sealed class NotificationTextTests
{
    /// <summary>
    /// The body is derived from the title, so "Hello" goes with "Hello text" and a title paired
    /// with another entry's body would fail the comparison.
    /// </summary>
    private static PushSettingForLanguage Texts(Language language, params string[] titles) => new()
    {
        language = language,
        settings = Array.ConvertAll(titles, t => new PushSetting { title = t, text = t + " text" }),
    };

    [Theory]
    [InlineData(Language.French, "Bonjour")]
    [InlineData(Language.German, "Hello")]
    [InlineData(Language.Unknown, "Hello")]
    public void The_device_language_picks_the_texts_and_a_language_without_texts_falls_back_to_the_first_entry(Language device, string title)
    {
        using var rig = new NotificationRig(language: device);
        var setting = SharedAsset.Create<CustomNotificationSetting>("Greeting", s =>
        {
            s.pushId = 5;
            // English stands first and so is what German and Unknown end up with; French stands
            // second, which shows that a match wins over position.
            s.pushSettings = [Texts(Language.English, "Hello"), Texts(Language.French, "Bonjour")];
        });
        CurrentLanguage.SelectedLanguage = Language.Vietnamese; // the game's own choice does not count

        rig.Manager.ScheduleNotification(setting, rig.Now.AddHours(2), null, "s", "l");

        var notification = Assert.Single(rig.Service.Pending);
        Assert.Equal((5, title, title + " text"), (notification.Id, notification.Title, notification.Body));
    }

    [Fact]
    public void Each_of_several_texts_of_a_language_is_drawn_about_equally_often()
    {
        using var rig = new NotificationRig();
        var setting = SharedAsset.Create<CustomNotificationSetting>("Three", s => s.pushSettings = [Texts(Language.English, "A", "B", "C")]);
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };

        for (var i = 0; i < 3000; i++)
        {
            rig.Manager.ScheduleNotification(setting, rig.Now.AddHours(2), null, "s", "l");
            // Holds on each pass only because scheduling the same setting again leaves one pending
            // entry instead of adding another.
            counts[Assert.Single(rig.Service.Pending).Title]++;
        }

        // An even draw gives 3000 / 3 = 1000 each with a standard deviation of about 26, so a
        // margin of 150 is more than five deviations and chance will hardly break it.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void The_shipped_reminders_speak_every_shipped_language_and_fall_back_to_english()
    {
        var texts = DailyReminderSettings.CreateTexts();
        var english = texts[0];

        Assert.Equal(Language.English, english.language);
        Assert.Equal(DailyReminderSettings.Languages, texts.Select(t => t.language));
        Assert.All(texts, t =>
        {
            Assert.True(t.settings.Length >= 2);
            Assert.All(t.settings, s => Assert.False(string.IsNullOrWhiteSpace(s.title) || string.IsNullOrWhiteSpace(s.text)));
            if (t != english)
                Assert.DoesNotContain(t.settings, s => english.settings.Any(e => e.title == s.title));
        });

        using var rig = new NotificationRig();
        // A language without an entry must yield the very object at index 0, not an equal copy.
        Assert.Same(rig.Setting.pushSettings[0], rig.Setting.GetPushSetting(Language.Japanese));
        Assert.Equal(Language.Vietnamese, rig.Setting.GetPushSetting(Language.Vietnamese)!.language);
        var (title, message, confirm) = DailyReminderSettings.CreateInviteTexts();
        Assert.All(new[] { title, message, confirm }, t =>
        {
            Assert.Equal(DailyReminderSettings.Languages, t.AllLanguages);
            Assert.All(t.data, d => Assert.False(string.IsNullOrWhiteSpace(d.text)));
        });
        Assert.Equal("Tägliche Erinnerungen", title.GetText(Language.German));
    }
}
