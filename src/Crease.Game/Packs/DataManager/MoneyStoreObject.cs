namespace Packs.DataManager;

/// <summary>A saved amount of money, with the operations a shop and its development menu use.</summary>
public class MoneyStoreObject : SavedDataDoubleObject
{
    /// <summary>The same value as <see cref="AbstractSavedDataObject{T}.Value"/>.</summary>
    public virtual double Money
    {
        get => Value;
        set => Value = value;
    }

    /// <summary>The same callbacks as <see cref="AbstractSavedDataObject{T}.OnDataObjectChanged"/>.</summary>
    public virtual event Action OnMoneyChanged
    {
        add => OnDataObjectChanged += value;
        remove => OnDataObjectChanged -= value;
    }

    /// <summary>Adds <paramref name="bonus"/>.</summary>
    public void AddMoney(int bonus) => Money = Money + bonus;

    /// <summary>Development menu entry "+1000000 Money".</summary>
    public void MaxMoney() => Money = Money + 1000000;

    /// <summary>Development menu entry "Reset Money".</summary>
    public void ResetMoney() => Money = 0;
}
