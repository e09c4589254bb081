namespace Crease.Engine;

/// <summary>Fades, locks or lets the pointer through everything below its object at once (a popup, a screen).</summary>
public sealed class CanvasGroup : Component
{
    [EditorField]
    private float _alpha = 1;

    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private bool _blocksRaycasts = true;

    /// <summary>Multiplies the alpha of every graphic below, from 0 (invisible) to 1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
}
