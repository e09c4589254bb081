using System.Numerics;
using Crease.Engine;
using Crease.Game.Tests.DataManager;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.UiKit;

/// <summary>Small pieces of scene for UI tests: a canvas at screen scale, buttons on it, saved values in memory.</summary>
internal static class UiScene
{
    /// <summary>A root canvas without a scaler, so canvas units are screen pixels.</summary>
    public static RectTransform Canvas(string name = "Canvas")
    {
        var rect = RectTransform.NewObject(name);
        rect.SceneObject.AddComponent<Canvas>();
        return rect;
    }

    /// <summary>A 100 x 100 image, with a button widget unless <paramref name="widget"/> is false, centred at <paramref name="center"/> in screen pixels.</summary>
    public static RectTransform Button(RectTransform canvas, string name, Vector2 center, bool widget = true)
    {
        var rect = RectTransform.NewObject(name, canvas);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = new Vector2(100, 100);
        rect.SceneObject.AddComponent<Image>();
        if (widget)
            rect.SceneObject.AddComponent<Crease.Engine.Button>();
        return rect;
    }

    public static SavedDataBoolObject Bool(string key, bool value) => Saved<SavedDataBoolObject, bool>(key, value);

    public static SavedDataIntObject Int(string key, int value) => Saved<SavedDataIntObject, int>(key, value);

    private static TSaved Saved<TSaved, T>(string key, T value) where TSaved : AbstractSavedDataObject<T>, new()
    {
        var storage = SharedAsset.Create<RecordingStorage>("Storage " + key);
        var saved = SharedAsset.Create<TSaved>(key, s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = key;
        });
        saved.Value = value;
        return saved;
    }
}
