namespace Packs.DataManager;

/// <summary>A saved switch, such as sound, music or vibration.</summary>
public class SavedDataBoolObject : AbstractSavedDataObject<bool>
{
    /// <summary>Flips the stored value.</summary>
    public void InvertValue() => Value = !Value;
}
