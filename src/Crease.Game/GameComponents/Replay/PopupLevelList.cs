using GameComponents.LevelEditor;
using GameComponents.PaperView;

namespace GameComponents.Replay;

/// <summary>The list of the levels won so far, in a scroll view, choosing one replays it; beside it, the levels made here and the codes opened, each with its best time.</summary>
/// <remarks>
/// The tiles are made under <see cref="content"/> each time the popup opens and destroyed when it closes, so
/// a closed list holds nothing: the list grows with every level won, and is open only now and then.
/// </remarks>
public class PopupLevelList : Packs.Popup.Popup
{
    public LevelReplay? levelReplay;

    /// <summary>The levels passed by a skip: listed, but as skipped, without the picture the player has not made.</summary>
    public SkipLevel.SkippedLevels? skippedLevels;

    /// <summary>The scroll view's content, which lays the tiles out.</summary>
    public RectTransform? content;

    /// <summary>The tile that is cloned, one per won level.</summary>
    public LevelListItem? itemTemplate;

    /// <summary>Shown instead of the tiles while no level has been won.</summary>
    public SceneObject? emptyNote;

    /// <summary>Shown instead of the tiles of the levels made here, and of those opened, while there are none.</summary>
    public SceneObject? emptyMadeNote;

    public SceneObject? emptyOpenedNote;

    /// <summary>The levels made here and opened from codes, for the other two tabs.</summary>
    public MadeLevels? madeLevels;

    /// <summary>Plays a made or opened level.</summary>
    public MadeLevelPlay? madeLevelPlay;

    /// <summary>The picture of an icon, for the tiles of made levels.</summary>
    public Func<string, Texture2D?>? iconTexture;

    /// <summary>Raised with the tab shown (0 won, 1 made here, 2 opened).</summary>
    public EditorEvent<int> onTabShown = new();

    /// <summary>The tiles showing now, in level order.</summary>
    public List<LevelListItem> Items { get; } = [];

    /// <summary>The tab showing: 0 the levels won, 1 those made here, 2 those opened from codes.</summary>
    public int Tab { get; private set; }

    /// <summary>A tile's choice: replays the level (or plays the made one) and closes the list.</summary>
    public void Choose(int levelIndex)
    {
        if (Tab > 0)
        {
            var kept = Kept();
            if (levelIndex >= 0 && levelIndex < kept.Count && Exists(madeLevelPlay))
            {
                Close();
                madeLevelPlay.OpenCode(kept[levelIndex].Code);
            }
            return;
        }
        if (Exists(levelReplay) && levelReplay.Replay(levelIndex))
            Close();
    }

    /// <summary>Shows one tab: 0 the levels won, 1 those made here, 2 those opened.</summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, 2);
        Refill();
        onTabShown.Invoke(Tab);
    }

    protected override void OnOpen()
    {
        Refill();
        onTabShown.Invoke(Tab);
    }

    private IReadOnlyList<MadeLevelEntry> Kept()
        => Exists(madeLevels) ? madeLevels.Of(Tab == 1 ? MadeLevelOrigin.Made : MadeLevelOrigin.Opened) : [];

    protected override void OnClose() => Clear();

    /// <summary>Makes one tile per won level.</summary>
    public void Refill()
    {
        Clear();
        var kept = Tab > 0 ? Kept() : [];
        var count = Tab > 0 ? kept.Count : Exists(levelReplay) ? levelReplay.WonLevelCount : 0;
        if (Exists(emptyNote))
            emptyNote.SetActive(count == 0 && Tab == 0);
        if (Exists(emptyMadeNote))
            emptyMadeNote.SetActive(count == 0 && Tab == 1);
        if (Exists(emptyOpenedNote))
            emptyOpenedNote.SetActive(count == 0 && Tab == 2);
        if (!Exists(itemTemplate) || content is null || !Exists(content.SceneObject))
            return;
        for (var i = 0; i < count; i++)
        {
            var item = Instantiate(itemTemplate, content);
            item.list = this;
            item.Transform.SetAsLastSibling();
            if (Tab > 0)
                item.SetupMade(i, iconTexture?.Invoke(kept[i].Icon), kept[i].BestSeconds);
            else if (Exists(skippedLevels) && skippedLevels.Contains(i))
                item.SetupSkipped(i);
            else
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
