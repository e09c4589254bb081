namespace Packs.DataManager;

/// <summary>A colour record kept in saved data. It carries no members of its own.</summary>
[Serializable]
public sealed class SerializedColor
{
}
