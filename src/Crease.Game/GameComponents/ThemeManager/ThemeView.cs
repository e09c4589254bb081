namespace GameComponents.ThemeManager;

/// <summary>Hands the selected theme's background template and paper textures to what the scene binds, now and at every selection.</summary>
/// <remarks>
/// Put one inside the level template, bound to that level's paper, and every new level shows the theme
/// from its first frame; put another beside the background generator for the background. An event left
/// null is skipped.
/// </remarks>
public class ThemeView : Component
{
    public ThemeManager? themeManager;
    public EditorEvent<Texture2D?>? actionSetBackTexture = new();
    public EditorEvent<Texture2D?>? actionSetFrontTexture = new();
    public EditorEvent<BackgroundView?>? actionGenerateBackground = new();

    protected override void OnEnable()
    {
        if (Exists(themeManager))
            themeManager.OnThemeChanged += UpdateView;
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (Exists(themeManager))
            themeManager.OnThemeChanged -= UpdateView;
    }

    /// <summary>Generates the background, then sets the back and the front texture, each from the current theme read anew.</summary>
    public void UpdateView()
    {
        if (actionGenerateBackground is not null && CurrentTheme() is { } forBackground)
            actionGenerateBackground.Invoke(forBackground.BackgroundView);
        if (actionSetBackTexture is not null && CurrentTheme() is { } forBack)
            actionSetBackTexture.Invoke(forBack.BackTexture);
        if (actionSetFrontTexture is not null && CurrentTheme() is { } forFront)
            actionSetFrontTexture.Invoke(forFront.FrontTexture);
    }

    private ITheme? CurrentTheme() => Exists(themeManager) ? themeManager.CurrentTheme : null;
}
