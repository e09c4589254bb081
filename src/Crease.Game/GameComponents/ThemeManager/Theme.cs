namespace GameComponents.ThemeManager;

/// <summary>A theme as an asset: its fields are set in the editor (or by <see cref="ThemeLibrary"/>), its id is the asset's name.</summary>
public class Theme : SharedAsset, ITheme
{
    public bool preOwned;
    public int levelRequire;
    public Sprite? avatar;
    public BackgroundView? backgroundView;
    public Texture2D? backTexture;
    public Texture2D? frontTexture;

    /// <summary>The colour of type drawn straight on the background; null for the palette's ink.</summary>
    public Color? textOnBackground;

    /// <summary>The mean colour of the front picture; null when unknown.</summary>
    public Color? paperFront;

    /// <summary>The mean colour of the back picture; null when unknown.</summary>
    public Color? paperBack;

    public virtual string Id => Name;

    public virtual int LevelRequire => levelRequire;

    public virtual Sprite? Avatar => avatar;

    public virtual bool PreOwned => preOwned;

    public virtual BackgroundView? BackgroundView => backgroundView;

    public virtual Texture2D? BackTexture => backTexture;

    public virtual Texture2D? FrontTexture => frontTexture;

    /// <inheritdoc/>
    public virtual Color? TextOnBackground => textOnBackground;

    /// <inheritdoc/>
    public virtual Color? PaperFront => paperFront;

    /// <inheritdoc/>
    public virtual Color? PaperBack => paperBack;
}
