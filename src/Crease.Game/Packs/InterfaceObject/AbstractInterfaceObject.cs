namespace Packs.InterfaceObject;

/// <summary>Common base of the editor-set references that name an engine object by the interface it provides.</summary>
[Serializable]
public abstract class AbstractInterfaceObject
{
}
