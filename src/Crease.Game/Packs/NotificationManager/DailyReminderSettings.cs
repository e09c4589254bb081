using Crease.Services.Notifications;
using Packs.TextLocalize;

namespace Packs.NotificationManager;

/// <summary>The scene's reminder data: the channel, two reminders a day and their texts in every shipped language.</summary>
/// <remarks>The scene code creates these assets once and hands them to the daily schedule, the notification manager and the controller.</remarks>
public static class DailyReminderSettings
{
    /// <summary>The id every daily reminder carries.</summary>
    public const int PushId = 1001;

    /// <summary>Reminders a day, at the player's most-played times.</summary>
    public const int NoticePerDay = 2;

    /// <summary>Least minutes between two reminders of one day.</summary>
    public const int DifferentMinutes = 120;

    /// <summary>Id of the reminders' channel.</summary>
    public const string ChannelId = "daily_reminders";

    /// <summary>The languages the game ships, English first: it is the fallback for every other one.</summary>
    public static IReadOnlyList<Language> Languages { get; } =
        [Language.English, Language.Vietnamese, Language.French, Language.German, Language.Spanish, Language.Portuguese];

    /// <summary>Creates the reminders' channel.</summary>
    public static AndroidChanelSetting CreateChannel(string assetName = "DailyReminderChannel")
        => SharedAsset.Create<AndroidChanelSetting>(assetName, c =>
        {
            c.chanelId = ChannelId;
            c.chanelName = "Daily reminders";
            c.importance = NotificationImportance.Default;
            c.description = "A reminder to come back and fold, at the times of day you usually play.";
        });

    /// <summary>Creates the reminders' id and texts.</summary>
    public static CustomNotificationSetting CreateNotificationSetting(string assetName = "DailyReminder")
        => SharedAsset.Create<CustomNotificationSetting>(assetName, s =>
        {
            s.pushId = PushId;
            s.pushSettings = CreateTexts();
        });

    /// <summary>Creates the notification manager on <paramref name="channel"/>, delivering through <paramref name="service"/>.</summary>
    public static NotificationManager CreateManager(AndroidChanelSetting channel, INotificationService? service, string assetName = "NotificationManager")
        => SharedAsset.Create<NotificationManager>(assetName, m =>
        {
            m.androidChanelSetting = channel;
            m.notificationService = service;
        });

    /// <summary>The reminder texts, one entry per shipped language in <see cref="Languages"/> order, two texts each.</summary>
    public static PushSettingForLanguage[] CreateTexts() =>
    [
        Texts(Language.English,
            ("Time to fold!", "A fresh sheet is waiting. Come back and fold the next picture."),
            ("Your paper misses you", "A few folds a day keep the mind sharp. Ready for the next level?")),
        Texts(Language.Vietnamese,
            ("Đến giờ gấp giấy rồi!", "Một tờ giấy mới đang chờ bạn. Quay lại và gấp bức tranh tiếp theo nhé."),
            ("Tờ giấy đang nhớ bạn", "Vài nếp gấp mỗi ngày giúp đầu óc minh mẫn. Sẵn sàng cho màn tiếp theo chưa?")),
        Texts(Language.French,
            ("C'est l'heure de plier !", "Une nouvelle feuille vous attend. Revenez plier la prochaine image."),
            ("Votre papier vous attend", "Quelques plis par jour gardent l'esprit vif. Prêt pour le niveau suivant ?")),
        Texts(Language.German,
            ("Zeit zum Falten!", "Ein neues Blatt wartet auf dich. Komm zurück und falte das nächste Bild."),
            ("Dein Papier vermisst dich", "Ein paar Falten am Tag halten den Kopf fit. Bereit für das nächste Level?")),
        Texts(Language.Spanish,
            ("¡Hora de doblar!", "Una hoja nueva te espera. Vuelve y dobla la siguiente imagen."),
            ("Tu papel te echa de menos", "Unos pliegues al día mantienen la mente despierta. ¿Listo para el siguiente nivel?")),
        Texts(Language.Portuguese,
            ("Hora de dobrar!", "Uma folha nova está à sua espera. Volte e dobre a próxima imagem."),
            ("O seu papel sente a sua falta", "Algumas dobras por dia mantêm a mente afiada. Pronto para o próximo nível?")),
    ];

    /// <summary>Creates the texts of the invitation to allow reminders: its title, its message and its confirm button.</summary>
    public static (TextLocalizeData Title, TextLocalizeData Message, TextLocalizeData Confirm) CreateInviteTexts() =>
    (
        Localized("InviteNotificationTitle",
            "Daily reminders", "Nhắc nhở hằng ngày", "Rappels quotidiens", "Tägliche Erinnerungen", "Recordatorios diarios", "Lembretes diários"),
        Localized("InviteNotificationMessage",
            "May we remind you to fold, at the times of day you usually play?",
            "Chúng tôi có thể nhắc bạn gấp giấy vào những giờ bạn thường chơi không?",
            "Pouvons-nous vous rappeler de plier, aux heures où vous jouez d'habitude ?",
            "Dürfen wir dich zu den Zeiten, in denen du meist spielst, ans Falten erinnern?",
            "¿Te recordamos doblar a las horas en que sueles jugar?",
            "Podemos lembrá-lo de dobrar nos horários em que costuma jogar?"),
        Localized("InviteNotificationConfirm", "Remind me", "Nhắc tôi", "Me le rappeler", "Erinnere mich", "Recuérdamelo", "Lembre-me")
    );

    private static TextLocalizeData Localized(string assetName, params string[] textsInLanguageOrder)
        => SharedAsset.Create<TextLocalizeData>(assetName, d =>
        {
            d.defaultLanguage = Language.English;
            d.data = [.. Languages.Select((language, i) => new TextInLanguage { language = language, text = textsInLanguageOrder[i] })];
        });

    private static PushSettingForLanguage Texts(Language language, params (string Title, string Text)[] texts) => new()
    {
        language = language,
        settings = Array.ConvertAll(texts, t => new PushSetting { title = t.Title, text = t.Text }),
    };
}
