using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>Holds the one skin instance under a creature and swaps it for a clone of another model template.</summary>
public abstract class CreatureGraphics<TSkin> : Behaviour where TSkin : CreatureSkin
{
    private TSkin? _skin;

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

        _skin = SceneObject.Instantiate(skin, Transform, worldPositionStays: false);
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
