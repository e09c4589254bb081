using System.Numerics;

namespace GameComponents.Hint;

/// <summary>Shows a hint on the paper: a pulsing strip along the line to fold, or a pulsing spot on the icon's centre to unfold.</summary>
/// <remarks>
/// The strips are split-line strips with a look of their own (set on their renderers: another colour, width and
/// dash pattern, so the hint reads apart from the fold lines by shape as well as colour). The hint goes when the
/// player folds or unfolds, when the level changes, or after <see cref="showSeconds"/>.
/// </remarks>
public class HintPulseView : Component
{
    private static readonly int _colorNameID = Shader.PropertyToID("_Color");

    /// <summary>The strip drawn along the line to fold.</summary>
    public SplitLineView.SplitLineView? lineStrip;

    /// <summary>The strip drawn as a spot on the icon's centre (a round texture on a square strip).</summary>
    public SplitLineView.SplitLineView? spotStrip;

    /// <summary>Smallest side of the unfold spot, in paper units.</summary>
    public float spotSize = 0.3f;

    /// <summary>Side of the unfold spot as a share of the paper's longer side, when that is larger.</summary>
    public float spotShare = 0.2f;

    /// <summary>Colour of both strips; its alpha is the brightest point of the pulse.</summary>
    public Color color = Accessibility.LineLooks.Hint.Color;

    /// <summary>Share of <see cref="color"/>'s alpha at the faintest point of the pulse.</summary>
    public float faintestAlpha = 0.75f;

    /// <summary>Seconds of one pulse, from bright to faint and back.</summary>
    public float period = 0.8f;

    /// <summary>The strips' width swings between these scales.</summary>
    public float minScale = 0.8f;

    public float maxScale = 1.6f;

    /// <summary>How long a hint stays, in seconds.</summary>
    public float showSeconds = 6f;

    /// <summary>How far in front of the paper's nearest layer the hint lies, so no flap hides it.</summary>
    public float lift = 0.01f;

    private readonly MaterialPropertyBlock _block = new();
    private PaperView.PaperView? _paper;
    private int _foldCountAtShow;
    private double _shownAt;

    /// <summary>The hint on screen, or <see cref="HintChoice.None"/>.</summary>
    public HintChoice Current { get; private set; } = HintChoice.None;

    /// <summary>True while a hint shows.</summary>
    public bool Showing => Current.Kind != HintKind.None;

    /// <summary>Shows <paramref name="choice"/> on <paramref name="paper"/>; false when there is nothing to show.</summary>
    public bool Show(PaperView.PaperView paper, HintChoice choice)
    {
        ArgumentNullException.ThrowIfNull(paper);
        Hide();
        var world = paper.Transform;
        // The paper's front faces −z: its nearest layer is the working mesh's smallest z.
        var z = (paper.Mesh is { } mesh ? MathF.Min(0, mesh.Bounds.Min.Z) : 0) - lift;
        switch (choice.Kind)
        {
            case HintKind.Fold when Exists(lineStrip) && paper.TryGetLinePoints(choice.LineIndex, out var p1, out var p2):
                lineStrip.Show(world.TransformPoint(p1 with { Z = z }), world.TransformPoint(p2 with { Z = z }));
                break;
            case HintKind.Unfold when Exists(spotStrip):
                var center = paper.IconCenter with { Z = z };
                var side = SpotSide(paper);
                var half = new Vector3(0, side / 2, 0);
                spotStrip.width = side;
                spotStrip.loopUnit = side;
                spotStrip.Show(world.TransformPoint(center - half), world.TransformPoint(center + half));
                break;
            default:
                return false;
        }
        _paper = paper;
        _foldCountAtShow = paper.FoldCount;
        _shownAt = Time.GameTime;
        Current = choice;
        Animate(0);
        return true;
    }

    /// <summary>The unfold spot's side on <paramref name="paper"/>: large enough to see on any paper.</summary>
    public float SpotSide(PaperView.PaperView paper)
    {
        ArgumentNullException.ThrowIfNull(paper);
        var size = paper.Mesh is { } mesh ? MathF.Max(mesh.Bounds.Size.X, mesh.Bounds.Size.Y) : 0;
        return MathF.Max(spotSize, spotShare * size);
    }

    /// <summary>Takes the hint away.</summary>
    public void Hide()
    {
        Current = HintChoice.None;
        _paper = null;
        if (Exists(lineStrip))
            lineStrip.Hide();
        if (Exists(spotStrip))
            spotStrip.Hide();
    }

    protected override void Update()
    {
        if (!Showing)
            return;
        var elapsed = Time.GameTime - _shownAt;
        if (!Exists(_paper) || !_paper.IsPlaying || _paper.FoldCount != _foldCountAtShow || elapsed > showSeconds)
        {
            Hide();
            return;
        }
        Animate((float)elapsed);
    }

    protected override void OnDisable() => Hide();

    /// <summary>One frame of the pulse: an eased swing of width and brightness.</summary>
    private void Animate(float elapsed)
    {
        var phase = period > 0 ? 0.5f - (0.5f * MathF.Cos(2 * MathF.PI * elapsed / period)) : 1f;
        var scale = minScale + ((maxScale - minScale) * phase);
        var alpha = color.A * (faintestAlpha + ((1 - faintestAlpha) * phase));
        var strip = Current.Kind == HintKind.Fold ? lineStrip : spotStrip;
        if (!Exists(strip))
            return;
        strip.Transform.LocalScale = Current.Kind == HintKind.Fold ? new Vector3(scale, 1, 1) : Vector3.One;
        if (strip.meshRenderer is { } renderer && Exists(renderer))
        {
            renderer.GetPropertyBlock(_block);
            _block.SetColor(_colorNameID, color with { A = alpha });
            renderer.SetPropertyBlock(_block);
        }
    }
}
