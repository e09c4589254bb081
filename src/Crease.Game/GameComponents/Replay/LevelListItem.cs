using System.Globalization;

namespace GameComponents.Replay;

/// <summary>One tile of the level list: the level's number and picture; its button replays the level.</summary>
public class LevelListItem : PoolerPack.ObjPooler
{
    public Label? numberLabel;
    public Image? picture;

    /// <summary>Shown in place of the picture for a level that was skipped, not won.</summary>
    public SceneObject? skippedMark;

    /// <summary>The list that made the tile.</summary>
    public PopupLevelList? list;

    /// <summary>The level index the tile stands for.</summary>
    public int LevelIndex { get; private set; } = -1;

    /// <summary>Shows level <paramref name="levelIndex"/> (numbered from 1 for the player) as skipped: its mark instead of its picture, which the player has not made.</summary>
    public void SetupSkipped(int levelIndex)
    {
        Setup(levelIndex, null);
        if (Exists(skippedMark))
            skippedMark.SetActive(true);
    }

    /// <summary>Shows level <paramref name="levelIndex"/> (numbered from 1 for the player) with its picture.</summary>
    public void Setup(int levelIndex, Texture2D? levelPicture)
    {
        if (Exists(skippedMark))
            skippedMark.SetActive(false);
        LevelIndex = levelIndex;
        if (Exists(numberLabel))
            numberLabel.Text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (Exists(picture))
        {
            picture.Texture = levelPicture;
            picture.Enabled = levelPicture is not null;
        }
        Active();
    }

    /// <summary>Shows kept level <paramref name="index"/> with its picture and its best time to win (a dash while it is not won).</summary>
    public void SetupMade(int index, Texture2D? levelPicture, double? bestSeconds)
    {
        Setup(index, levelPicture);
        if (Exists(numberLabel))
            numberLabel.Text = bestSeconds is { } best ? TimeSpan.FromSeconds(Math.Round(best)).ToString(best >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture) : "–";
    }

    /// <summary>The tile's click.</summary>
    public void Choose()
    {
        if (Exists(list))
            list.Choose(LevelIndex);
    }
}
