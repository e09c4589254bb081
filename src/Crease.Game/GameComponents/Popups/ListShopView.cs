using System.Numerics;
using PoolerPack;

namespace GameComponents.Popups;

using GameComponents.ThemeManager;

/// <summary>The shop's list: one pooled <see cref="ItemView"/> per theme, in shop order, rebuilt whenever a theme is selected or unlocked.</summary>
/// <remarks>It follows the theme manager only while enabled; opening the shop rebuilds the list. Placement is left to the parent's layout group.</remarks>
public class ListShopView : Component
{
    public ItemView? itemViewTemplate;
    public ThemeManager? themeManager;

    private readonly Pooler _pooler = new();

    protected override void OnEnable() => Setup();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Follows the manager's selections and unlocks, then builds the list.</summary>
    public void Setup()
    {
        Unsubscribe();
        if (Exists(themeManager))
        {
            themeManager.OnThemeChanged += UpdateView;
            themeManager.OnThemeUnlocked += UpdateView;
        }
        UpdateView();
    }

    /// <summary>Hides every item and the template, then shows one item per theme.</summary>
    public void UpdateView()
    {
        _pooler.InActiveAll();
        if (!Exists(itemViewTemplate))
            return;
        itemViewTemplate.Inactive();
        if (!Exists(themeManager))
            return;
        var parent = itemViewTemplate.Transform.Parent;
        foreach (var theme in themeManager.GetThemes())
        {
            var item = _pooler.GetObj(itemViewTemplate, parent);
            if (item is null)
                continue;
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalScale = Vector3.One;
            item.Setup(theme);
        }
    }

    private void Unsubscribe()
    {
        if (!Exists(themeManager))
            return;
        themeManager.OnThemeChanged -= UpdateView;
        themeManager.OnThemeUnlocked -= UpdateView;
    }
}
