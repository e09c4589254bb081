namespace Packs.DataManager;

/// <summary>A saved 32-bit float.</summary>
public class SavedDataFloatObject : AbstractSavedDataObject<float>
{
    /// <summary>Stores <paramref name="value"/>.</summary>
    public void SetFloat(float value) => Value = value;

    /// <summary>Adds <paramref name="bonus"/> to the stored value.</summary>
    public void AddFloat(float bonus) => Value = Value + bonus;
}
