namespace Packs.DataManager;

/// <summary>A saved colour record.</summary>
public class SavedDataColorObject : AbstractSavedDataObject<SerializedColor>
{
}
