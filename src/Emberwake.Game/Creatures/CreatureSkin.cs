using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Tweening;

namespace Emberwake.Game.Creatures;

/// <summary>
/// The root of every creature model template: its animator and the renderers that take the shape-shift,
/// a material effect driven through the "Color2" colour and the "Push" amount (0 normal, 1 fully shifted).
/// </summary>
public abstract class CreatureSkin : Behaviour
{
    private Tween _shapeShiftTween;

    [NonSerialized]
    private Action? _onShapeShiftOver;

    [NonSerialized]
    private Action<float>? _pushStep;

    [NonSerialized]
    private Action? _shapeShiftDone;

    /// <summary>The renderers whose materials take the shape-shift.</summary>
    public MeshRenderer?[] renderers = [];
    public Animator? animator;

    public Animator? Animator => animator;

    /// <summary>True while a shape-shift runs on this skin.</summary>
    public bool IsShapeShifting => _shapeShiftTween.IsActive;

    /// <summary>
    /// Tweens "Push" from <paramref name="from"/> to <paramref name="to"/> with "Color2" set to
    /// <paramref name="color"/>, then calls <paramref name="onOver"/>. A running shape-shift is killed first
    /// and its callback never runs.
    /// </summary>
    public void ShapeShift(ColorRgba color, float from, float to, float duration, Action? onOver)
    {
        _shapeShiftTween.Kill(complete: false);
        _onShapeShiftOver = onOver;

        // Push starts at its first value now: a model swapped in mid-effect must not show a frame unshifted.
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is { } renderer)
            {
                ForEachMaterial(renderer, color, from);
            }
        }

        _pushStep ??= SetPush;
        _shapeShiftDone ??= OnShapeShiftCompleted;
        _shapeShiftTween = Tween.Float(from, to, duration, _pushStep)
            .SetLink(SceneObject)
            .OnComplete(_shapeShiftDone);
    }

    /// <summary>
    /// Gives each renderer its own materials with the shape-shift's properties present, unchanged in look, as
    /// the first shape-shift would, so that one allocates nothing (meant for loading time).
    /// </summary>
    public void PrepareShapeShift()
    {
        _pushStep ??= SetPush;
        _shapeShiftDone ??= OnShapeShiftCompleted;
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not { } renderer)
            {
                continue;
            }

            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetMaterial(slot) is { } material)
                {
                    material.SetColor(MaterialProperties.Color2, material.GetColor(MaterialProperties.Color2));
                    material.SetFloat(MaterialProperties.Push, material.GetFloat(MaterialProperties.Push));
                }
            }
        }
    }

    private static void ForEachMaterial(MeshRenderer renderer, ColorRgba color, float push)
    {
        for (var slot = 0; slot < renderer.MaterialCount; slot++)
        {
            if (renderer.GetMaterial(slot) is { } material)
            {
                material.SetColor(MaterialProperties.Color2, color);
                material.SetFloat(MaterialProperties.Push, push);
            }
        }
    }

    private void SetPush(float push)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not { } renderer)
            {
                continue;
            }

            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                renderer.GetMaterial(slot)?.SetFloat(MaterialProperties.Push, push);
            }
        }
    }

    private void OnShapeShiftCompleted()
    {
        var onOver = _onShapeShiftOver;
        _onShapeShiftOver = null;
        _shapeShiftTween = default;
        onOver?.Invoke();
    }
}
