namespace PoolerPack;

/// <summary>Base of every pooled view: shows and hides its scene object and keeps its pool status in step.</summary>
/// <remarks>
/// The status changes only through <see cref="Active"/> and <see cref="Inactive"/>; switching the object on
/// or off by other means leaves it stale.
/// </remarks>
public class ObjPooler : Component, IObjPooler
{
    private ObjPoolerStatus _poolerStatus = ObjPoolerStatus.DontKnow;

    public ObjPoolerStatus PoolerStatus
    {
        get => _poolerStatus;
        set => _poolerStatus = value;
    }

    /// <summary>Hides the object; the pool may hand it out again.</summary>
    public virtual void Inactive()
    {
        SceneObject.SetActive(false);
        PoolerStatus = ObjPoolerStatus.Inactive;
    }

    /// <summary>Shows the object and marks it in use; callers call it once they have placed and filled it.</summary>
    public virtual void Active()
    {
        SceneObject.SetActive(true);
        PoolerStatus = ObjPoolerStatus.Active;
    }
}
