using System.Globalization;

namespace Packs.DataManager;

/// <summary>A saved 32-bit integer, such as the level index or a counter.</summary>
/// <remarks>
/// Additions stop at the ends of the range instead of wrapping round. <see cref="minValue"/> bounds what is
/// read and written: a counter that must not go below 0 never reads as negative, whatever the file holds.
/// </remarks>
public class SavedDataIntObject : AbstractSavedDataObject<int>
{
    public int minValue = int.MinValue;

    /// <summary>Adds <paramref name="value"/> to the stored value, stopping at the ends of the range.</summary>
    public void AddInt(int value) => Value = (int)Math.Clamp((long)value + Value, int.MinValue, int.MaxValue);

    /// <summary>The value counted from 1: an index stored from 0 reads "1".</summary>
    public override string GetValueString() => ((long)Value + 1).ToString(CultureInfo.InvariantCulture);

    protected override int Constrain(int value) => Math.Max(value, minValue);
}
