using GamePaperView = GameComponents.PaperView.PaperView;

namespace GameComponents.ThemeManager;

/// <summary>Puts the selected theme into the scene: on every level's paper, and behind it as the background.</summary>
public static class ThemePresentation
{
    /// <summary>Adds a theme view to a level template that sets <paramref name="paper"/>'s two textures; every level cloned from it shows the theme from its first frame.</summary>
    public static ThemeView AddToLevel(SceneObject levelRoot, GamePaperView paper, ThemeManager themeManager)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        ArgumentNullException.ThrowIfNull(paper);
        return levelRoot.AddComponent<ThemeView>(v =>
        {
            v.themeManager = themeManager;
            v.actionGenerateBackground = null;
            v.actionSetBackTexture!.Bind(paper, static (p, texture) => p.SetBackTexture(texture));
            v.actionSetFrontTexture!.Bind(paper, static (p, texture) => p.SetFrontTexture(texture));
        });
    }

    /// <summary>Creates the background holder in front of <paramref name="camera"/>, kept filling its view, with a theme view that replaces the background at every selection.</summary>
    public static BackgroundGenerator CreateBackground(Camera camera, ThemeManager themeManager)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var holder = new SceneObject("Backgrounds");
        holder.Transform.SetParent(camera.Transform, worldPositionStays: false);
        holder.AddComponent<BackgroundFraming>(f => f.targetCamera = camera);
        var generator = holder.AddComponent<BackgroundGenerator>();
        holder.AddComponent<ThemeView>(v =>
        {
            v.themeManager = themeManager;
            v.actionSetBackTexture = null;
            v.actionSetFrontTexture = null;
            v.actionGenerateBackground!.Bind(generator, static (g, template) => g.Generate(template));
        });
        return generator;
    }
}
