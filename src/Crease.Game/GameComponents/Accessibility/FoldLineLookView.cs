namespace GameComponents.Accessibility;

/// <summary>Gives the fold lines' material the two tones that read on the selected theme's paper, and keeps the lines at least <see cref="LineLooks.MinimumPixelWidth"/> pixels wide in the window.</summary>
/// <remarks>The tones follow every selection of a theme; the window's size, which the strip shader widens a thin line against, is handed on whenever it changes.</remarks>
public sealed class FoldLineLookView : Component
{
    public ThemeManager.ThemeManager? themeManager;

    /// <summary>The material every fold line is drawn with.</summary>
    public Material? material;

    private static readonly int _colorNameID = Shader.PropertyToID("_Color");
    private static readonly int _edgeColorNameID = Shader.PropertyToID("_EdgeColor");
    private static readonly int _coreFractionNameID = Shader.PropertyToID("_CoreFraction");
    private static readonly int _viewportSizeNameID = Shader.PropertyToID("_ViewportSize");
    private static readonly int _minPixelWidthNameID = Shader.PropertyToID("_MinPixelWidth");

    private int _width;
    private int _height;

    /// <summary>The core's tone now.</summary>
    public Color Core { get; private set; } = LineLooks.DarkInk;

    /// <summary>The rim's tone now.</summary>
    public Color Rim { get; private set; } = LineLooks.LightInk;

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

    protected override void Update()
    {
        if (!Exists(material) || (Screen.Width == _width && Screen.Height == _height))
            return;
        _width = Screen.Width;
        _height = Screen.Height;
        material.Properties.SetVector(_viewportSizeNameID, new System.Numerics.Vector4(_width, _height, 0, 0));
    }

    /// <summary>Sets the tones for the theme selected now.</summary>
    public void UpdateView()
    {
        var theme = Exists(themeManager) ? themeManager.CurrentTheme : null;
        var front = theme?.PaperFront ?? LineLooks.Paper;
        var back = theme?.PaperBack ?? LineLooks.Paper;
        (Core, Rim) = LineLooks.FoldLineOn(front, back);
        if (!Exists(material))
            return;
        material.Properties.SetColor(_colorNameID, Core);
        material.Properties.SetColor(_edgeColorNameID, Rim);
        material.Properties.SetFloat(_coreFractionNameID, LineLooks.FoldLineCore);
        material.Properties.SetFloat(_minPixelWidthNameID, LineLooks.MinimumPixelWidth);
    }
}
