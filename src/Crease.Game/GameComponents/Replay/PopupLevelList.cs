using GameComponents.PaperView;
using PoolerPack;

namespace GameComponents.Replay;

/// <summary>The list of the levels won so far, in a scroll view; choosing one replays it.</summary>
/// <remarks>The tiles are pooled under <see cref="content"/> and refilled each time the popup opens.</remarks>
public class PopupLevelList : Packs.Popup.Popup
{
    public LevelReplay? levelReplay;

    /// <summary>The scroll view's content, which lays the tiles out.</summary>
    public RectTransform? content;

    /// <summary>The tile that is cloned, one per won level.</summary>
    public LevelListItem? itemTemplate;

    /// <summary>Shown instead of the tiles while no level has been won.</summary>
    public SceneObject? emptyNote;

    private readonly Pooler _pooler = new();

    /// <summary>The tiles showing now, in level order.</summary>
    public List<LevelListItem> Items { get; } = [];

    /// <summary>A tile's choice: replays the level and closes the list.</summary>
    public void Choose(int levelIndex)
    {
        if (Exists(levelReplay) && levelReplay.Replay(levelIndex))
            Close();
    }

    protected override void OnOpen() => Refill();

    /// <summary>Makes one tile per won level.</summary>
    public void Refill()
    {
        _pooler.InActiveAll();
        Items.Clear();
        var count = Exists(levelReplay) ? levelReplay.WonLevelCount : 0;
        if (Exists(emptyNote))
            emptyNote.SetActive(count == 0);
        if (!Exists(itemTemplate) || content is null || !Exists(content.SceneObject))
            return;
        for (var i = 0; i < count; i++)
        {
            var item = _pooler.GetObj(itemTemplate, content);
            if (item is null)
                continue;
            item.list = this;
            item.Transform.SetAsLastSibling();
            item.Setup(i, Picture(levelReplay!.GetWonLevel(i)));
            Items.Add(item);
        }
    }

    private static Texture2D? Picture(LevelView.ILevelView? level)
        => level?.SceneObject.GetComponent<PaperDataInitialize>()?.iconTexture;
}
