using Packs.DataManager.BaseDataStorage;

namespace Packs.DataManager;

/// <summary>A storage whose file is the binary object-graph form (MS-NRBF); see <see cref="BinarySaveWriter"/> and <see cref="BinarySaveReader"/>.</summary>
public class BinaryDataStorage : AbstractDataStorage
{
    private static readonly SaveFileForm _form = new("Loaded Data:", "Loaded Default Data!", CreateWhenMissing: true);

    protected override DataDict? GetDataFromFile(string filePath) => LoadSaveFile(filePath, BinarySaveReader.Read, _form);

    protected override void WriteAllDataToFile(string filePath, DataDict currentData) => WriteSaveFile(BinarySaveWriter.Write(currentData));
}
