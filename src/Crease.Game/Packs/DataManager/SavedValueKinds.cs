using System.Globalization;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Packs.DataManager;

/// <summary>The kinds of value a storage keeps and both save-file forms can hold, and how they are named in log lines.</summary>
public static class SavedValueKinds
{
    private static readonly HashSet<Type> _storable =
    [
        typeof(int), typeof(bool), typeof(float), typeof(double), typeof(string),
        typeof(HashSet<string>), typeof(List<SessionData>), typeof(SessionData), typeof(SerializedColor),
    ];

    /// <summary>True when values of <paramref name="type"/> can be kept and saved.</summary>
    public static bool IsStorable(Type type) => _storable.Contains(type);

    /// <summary>The kind of <paramref name="value"/> as log lines name it ("null" for an empty reference).</summary>
    public static string Describe(object? value) => value is null ? "null" : Describe(value.GetType());

    /// <summary>A short readable name of <paramref name="type"/>: "Int32", "HashSet&lt;String&gt;", "List&lt;SessionData&gt;".</summary>
    public static string Describe(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var arguments = string.Join(", ", type.GetGenericArguments().Select(Describe));
        return string.Create(CultureInfo.InvariantCulture, $"{(tick < 0 ? name : name[..tick])}<{arguments}>");
    }
}
