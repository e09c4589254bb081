namespace Packs.DataManager;

/// <summary>A saved 64-bit float.</summary>
public class SavedDataDoubleObject : AbstractSavedDataObject<double>
{
}
