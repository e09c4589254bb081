/*
 * Lets one test body run against both the binary and the json storage: Both supplies the form,
 * Create builds the storage for it, and the last two give the log texts to expect.
 */
using Crease.Engine;
using Packs.DataManager;

namespace Crease.Game.Tests.DataManager;

/// <summary>The two file forms, for tests that hold for both.</summary>
public static class StorageForms
{
    public const string Binary = "binary";
    public const string Json = "json";

    public static TheoryData<string> Both => new() { Binary, Json };

    public static AbstractDataStorage Create(string form, string fileName = "save.dat", string name = "Main") => form switch
    {
        Binary => SharedAsset.Create<BinaryDataStorage>(name, s => s.fileName = fileName),
        Json => SharedAsset.Create<JsonDataStorage>(name, s => s.fileName = fileName),
        _ => throw new ArgumentOutOfRangeException(nameof(form)),
    };

    /// <summary>
    /// The json text contains the binary one, so a substring search can't tell them apart.
    /// </summary>
    public static string LoadedDefault(string form) => form == Binary ? "Loaded Default Data!" : "Json Loaded Default Data!";

    public static string Loaded(string form) => form == Binary ? "Loaded Data:" : "Json Loaded Data:";
}
