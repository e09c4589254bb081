using PoolerPack;

namespace GameComponents.SplitLineView;

/// <summary>Hands out fold-line strips from a pool, parented under itself, and hides them all.</summary>
public class SplitLineViewGenerator : Component
{
    /// <summary>The strip that is cloned; it carries no mesh of its own.</summary>
    public SplitLineView? template;

    private readonly Pooler _pooler = new();

    /// <summary>A strip from the pool, under this generator; null when there is no template.</summary>
    public SplitLineView? Get() => _pooler.GetObj(template, Transform);

    /// <summary>Hides every strip of the pool.</summary>
    public void HideAll() => _pooler.InActiveAll();
}
