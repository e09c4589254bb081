using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.DataManager;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.Themes;

using GameComponents.ThemeManager;

/// <summary>A headless run with a theme manager over an in-memory storage, the saved level index on it, and the log in memory.</summary>
internal sealed class ThemeRig : IDisposable
{
    private readonly bool _ownsHost;

    public ThemeRig()
        : this(new HeadlessHost(), ownsHost: true)
    {
    }

    private ThemeRig(HeadlessHost host, bool ownsHost)
    {
        Host = host;
        _ownsHost = ownsHost;
        Log.AddSink(Logs);
        Storage = SharedAsset.Create<RecordingStorage>("Theme Storage");
        LevelIndex = SharedAsset.Create<SavedDataIntObject>("LevelIndex", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(Storage);
            s.dataKey = "LevelIndex";
        });
        Manager = SharedAsset.Create<ThemeManager>("Theme Manager", m =>
        {
            m.dataStore = new InterfaceObject<IDataStorage>(Storage);
            m.levelIndex = LevelIndex;
        });
    }

    /// <summary>A rig on a run someone else owns (and disposes).</summary>
    public static ThemeRig OnHost(HeadlessHost host) => new(host, ownsHost: false);

    public HeadlessHost Host { get; }

    /// <summary>Gives the manager its themes, in shop order.</summary>
    public ThemeRig WithThemes(params Theme[] themes)
    {
        Manager.themes = themes;
        return this;
    }

    public RecordingStorage Storage { get; }

    public SavedDataIntObject LevelIndex { get; }

    public ThemeManager Manager { get; }

    public MemoryLogSink Logs { get; } = new();

    /// <summary>A theme with its own textures and avatar, so that views can be told apart by what they receive.</summary>
    public static Theme Theme(string id, int levelRequire, bool preOwned = false, BackgroundView? background = null)
    {
        var front = Texture2D.Solid(id + " front", Color.White);
        return SharedAsset.Create<Theme>(id, t =>
        {
            t.levelRequire = levelRequire;
            t.preOwned = preOwned;
            t.frontTexture = front;
            t.backTexture = Texture2D.Solid(id + " back", Color.White);
            t.avatar = Sprite.Create(front, name: id + " avatar");
            t.backgroundView = background;
        });
    }

    /// <summary>The owned set as the storage holds it, or null when the key is absent.</summary>
    public HashSet<string>? StoredOwned
        => Storage.Data.ContainsKey(ThemeManager.ListOwnedThemeIdKey) ? Storage.Data.GetData<HashSet<string>?>(ThemeManager.ListOwnedThemeIdKey, null) : null;

    public string? StoredCurrent
        => Storage.Data.ContainsKey(ThemeManager.CurrentThemeIdKey) ? Storage.Data.GetData<string?>(ThemeManager.CurrentThemeIdKey, null) : null;

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        if (_ownsHost)
            Host.Dispose();
    }
}
