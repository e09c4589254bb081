namespace GameComponents.ThemeManager;

/// <summary>Hands the colour of type on the background, from the selected theme's palette, to what the scene binds (the level's title), now and at every selection.</summary>
public class ThemeColorView : Component
{
    public ThemeManager? themeManager;
    public EditorEvent<Color> actionSetTextOnBackground = new();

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

    /// <summary>Raises the event with the current theme's colour for type on the background.</summary>
    public void UpdateView()
        => actionSetTextOnBackground?.Invoke(ThemePalette.For(Exists(themeManager) ? themeManager.CurrentTheme : null).OnBackground);
}
