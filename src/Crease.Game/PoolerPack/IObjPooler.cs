namespace PoolerPack;

/// <summary>Anything a <see cref="Pooler"/> can hold: a view cloned once and then hidden and reused.</summary>
public interface IObjPooler
{
    /// <summary>Hides the object and marks it free for reuse.</summary>
    void Inactive();

    /// <summary>The scene object that carries this pooled view.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Where the object stands in its pool.</summary>
    ObjPoolerStatus PoolerStatus { get; set; }
}
