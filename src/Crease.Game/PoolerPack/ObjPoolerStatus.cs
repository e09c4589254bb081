namespace PoolerPack;

/// <summary>Where a pooled object stands: just cloned, shown and in use, or hidden and free for reuse.</summary>
public enum ObjPoolerStatus
{
    DontKnow = 0,
    Active = 1,
    Inactive = 2,
}
