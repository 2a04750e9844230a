using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>Holds the one skin instance under a creature and swaps it for a clone of another model template.</summary>
public abstract class CreatureGraphics<TSkin> : Behaviour where TSkin : CreatureSkin
{
    private TSkin? _skin;

    // Models cloned ahead under an inactive holder, by template: an evolution takes one instead of cloning in its frame.
    [NonSerialized]
    private Dictionary<TSkin, TSkin>? _spares;
    [NonSerialized]
    private SceneObject? _spareHolder;

    /// <summary>The skin instance under this component; none before the first <see cref="SetSkin"/>.</summary>
    public TSkin? Skin => _skin;

    /// <summary>
    /// Replaces the current model by a clone of <paramref name="skin"/> (a template), placed by the template's
    /// local position, rotation and scale. Before the first skin, a model placed under this object is replaced.
    /// The old model goes at the end of the frame; the new one exists at once.
    /// </summary>
    public void SetSkin(TSkin skin)
    {
        var old = _skin is not null ? _skin : SceneObject.GetComponentInChildren<TSkin>();
        if (old.IsAlive() && old.SceneObject != SceneObject)
        {
            SceneObject.Destroy(old.SceneObject);
        }

        if (_spares is not null && _spares.Remove(skin, out var spare) && spare.IsAlive())
        {
            // Never active until now, so it starts exactly as a fresh clone would.
            spare.Transform.SetParent(Transform, worldPositionStays: false);
            _skin = spare;
            return;
        }

        _skin = SceneObject.Instantiate(skin, Transform, worldPositionStays: false);
    }

    /// <summary>
    /// Clones <paramref name="skin"/> ahead, kept inactive, so that a later <see cref="SetSkin"/> to it clones
    /// nothing (meant for loading time). One spare per template; a spare already made is kept. The current
    /// model's materials are readied for the shape-shift too. Returns the spare, or null without a template.
    /// </summary>
    public TSkin? PrepareSkin(TSkin skin)
    {
        if (_skin.IsAlive())
        {
            _skin!.PrepareShapeShift();
        }

        if (!skin.IsAlive())
        {
            return null;
        }

        _spares ??= [];
        if (_spares.TryGetValue(skin, out var ready) && ready.IsAlive())
        {
            return ready;
        }

        if (!_spareHolder.IsAlive())
        {
            _spareHolder = new SceneObject("Spare skins", Transform);
            _spareHolder.SetActive(false);
        }

        var spare = SceneObject.Instantiate(skin, _spareHolder!.Transform, worldPositionStays: false);
        spare.PrepareShapeShift();
        _spares[skin] = spare;
        return spare;
    }

    /// <summary>
    /// Runs the shape-shift on the current skin. Without a skin there is nothing to shift, so
    /// <paramref name="onOver"/> runs at once and an evolution still swaps its model.
    /// </summary>
    public void ShapeShift(ColorRgba color, float from, float to, float duration, Action? onOver)
    {
        if (_skin.IsAlive())
        {
            _skin!.ShapeShift(color, from, to, duration, onOver);
        }
        else
        {
            onOver?.Invoke();
        }
    }
}
