using System.Globalization;

namespace Packs.DataManager;

/// <summary>A saved 32-bit integer, such as the level index or a counter.</summary>
public class SavedDataIntObject : AbstractSavedDataObject<int>
{
    /// <summary>Adds <paramref name="value"/> to the stored value.</summary>
    public void AddInt(int value) => Value = value + Value;

    /// <summary>The value counted from 1: an index stored from 0 reads "1".</summary>
    public override string GetValueString() => ((long)Value + 1).ToString(CultureInfo.InvariantCulture);
}
