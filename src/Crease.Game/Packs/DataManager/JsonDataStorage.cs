using Packs.DataManager.BaseDataStorage;

namespace Packs.DataManager;

/// <summary>A storage whose file is the JSON form; see <see cref="JsonSaveFormat"/>.</summary>
public class JsonDataStorage : AbstractDataStorage
{
    private static readonly SaveFileForm _form = new("Json Loaded Data:", "Json Loaded Default Data!", CreateWhenMissing: false);

    protected override DataDict? GetDataFromFile(string filePath) => LoadSaveFile(filePath, JsonSaveFormat.Read, _form);

    protected override void WriteAllDataToFile(string filePath, DataDict currentData) => WriteSaveFile(JsonSaveFormat.Write(currentData));
}
