namespace Packs.DataManager;

/// <summary>A saved text.</summary>
public class SavedDataStringObject : AbstractSavedDataObject<string>
{
}
