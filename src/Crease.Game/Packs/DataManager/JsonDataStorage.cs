using Packs.DataManager.BaseDataStorage;

namespace Packs.DataManager;

/// <summary>A storage whose file is the JSON form; see <see cref="JsonSaveFormat"/>.</summary>
public class JsonDataStorage : AbstractDataStorage
{
    private static readonly SaveFileForm _form = new("Json Loaded Data:", "Json Loaded Default Data!", CreateWhenMissing: false);

    /// <summary>Longest JSON save file that is read.</summary>
    public const long JsonMaxFileLength = 1024 * 1024;

    protected override long MaxFileLength => JsonMaxFileLength;

    protected override DataDict? GetDataFromFile(string filePath) => LoadSaveFile(filePath, JsonSaveFormat.Read, _form);

    protected override void WriteAllDataToFile(string filePath, DataDict currentData) => WriteSaveFile(JsonSaveFormat.Write(currentData));
}
