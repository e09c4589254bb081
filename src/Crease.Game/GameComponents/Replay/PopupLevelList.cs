using GameComponents.PaperView;

namespace GameComponents.Replay;

/// <summary>The list of the levels won so far, in a scroll view; choosing one replays it.</summary>
/// <remarks>
/// The tiles are made under <see cref="content"/> each time the popup opens and destroyed when it closes, so
/// a closed list holds nothing: the list grows with every level won, and is open only now and then.
/// </remarks>
public class PopupLevelList : Packs.Popup.Popup
{
    public LevelReplay? levelReplay;

    /// <summary>The scroll view's content, which lays the tiles out.</summary>
    public RectTransform? content;

    /// <summary>The tile that is cloned, one per won level.</summary>
    public LevelListItem? itemTemplate;

    /// <summary>Shown instead of the tiles while no level has been won.</summary>
    public SceneObject? emptyNote;

    /// <summary>The tiles showing now, in level order.</summary>
    public List<LevelListItem> Items { get; } = [];

    /// <summary>A tile's choice: replays the level and closes the list.</summary>
    public void Choose(int levelIndex)
    {
        if (Exists(levelReplay) && levelReplay.Replay(levelIndex))
            Close();
    }

    protected override void OnOpen() => Refill();

    protected override void OnClose() => Clear();

    /// <summary>Makes one tile per won level.</summary>
    public void Refill()
    {
        Clear();
        var count = Exists(levelReplay) ? levelReplay.WonLevelCount : 0;
        if (Exists(emptyNote))
            emptyNote.SetActive(count == 0);
        if (!Exists(itemTemplate) || content is null || !Exists(content.SceneObject))
            return;
        for (var i = 0; i < count; i++)
        {
            var item = Instantiate(itemTemplate, content);
            item.list = this;
            item.Transform.SetAsLastSibling();
            item.Setup(i, Picture(levelReplay!.GetWonLevel(i)));
            Items.Add(item);
        }
    }

    private void Clear()
    {
        foreach (var item in Items)
        {
            if (Exists(item))
                Destroy(item.SceneObject);
        }
        Items.Clear();
    }

    private static Texture2D? Picture(LevelView.ILevelView? level)
        => level?.SceneObject.GetComponent<PaperDataInitialize>()?.iconTexture;
}
