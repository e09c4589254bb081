using GameComponents.LevelView;
using Packs.DataManager;
using Packs.TextLocalize;

namespace GameComponents.Teaching;

/// <summary>
/// Shows the help text a level teaches with, once: the first time the player reaches a level that names one, the
/// line shows while that level is played (restarts included) and the text's name is saved as taught, so that it
/// never shows again.
/// </summary>
public sealed class TeachingLine : Component
{
    public LevelGenerator? levelGenerator;

    /// <summary>The names of the texts taught so far, separated by commas.</summary>
    public SavedDataStringObject? taught;

    /// <summary>The line's localized text; its object shows only while a text is taught.</summary>
    public TextLocalize? line;

    /// <summary>The texts a level may teach with, by name (<see cref="textNames"/>[i] names <see cref="texts"/>[i]).</summary>
    public string[] textNames = [];

    public TextLocalizeData?[] texts = [];

    private ILevelView? _seen;
    private string _showingFor = "";

    /// <summary>The name of the text showing now, or empty.</summary>
    public string Showing { get; private set; } = "";

    protected override void Start()
    {
        if (Exists(line) && Showing.Length == 0)
            line.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Exists(levelGenerator))
            return;
        var level = levelGenerator.CurrentLevel;
        if (ReferenceEquals(level, _seen))
            return;
        _seen = level;
        var info = level is not null && Exists(level.SceneObject)
            ? level.SceneObject.GetComponent<LevelInfo>() ?? level.SceneObject.GetComponentInChildren<LevelInfo>()
            : null;
        // The same level again (a restart) keeps its line; any other level takes it away.
        if (info is not null && Showing.Length > 0 && info.fileName == _showingFor)
            return;
        Hide();
        if (info is null || info.teach.Length == 0 || Taught().Contains(info.teach))
            return;
        var index = Array.IndexOf(textNames, info.teach);
        if (index < 0 || index >= texts.Length || !Exists(texts[index]))
        {
            Log.Warning($"Level {info.fileName} teaches with the text '{info.teach}', which the game has not got.");
            return;
        }
        Show(info, texts[index]!);
    }

    private void Show(LevelInfo info, TextLocalizeData text)
    {
        if (!Exists(line))
            return;
        line.data = text;
        // Enabling the text shows it in the language now selected.
        line.SceneObject.SetActive(false);
        line.SceneObject.SetActive(true);
        Showing = info.teach;
        _showingFor = info.fileName;
        if (Exists(taught))
            taught.Value = string.Join(',', [.. Taught(), info.teach]);
    }

    private void Hide()
    {
        Showing = "";
        _showingFor = "";
        if (Exists(line))
            line.SceneObject.SetActive(false);
    }

    private string[] Taught()
        => Exists(taught) ? (taught.Value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
}
