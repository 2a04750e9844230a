using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Settings;

namespace Emberwake.Game.Players;

/// <summary>
/// Jolts the camera at what the player should feel: an obstacle bursting close to the dragon (the nearer, the harder), the
/// dragon hit in the arena, an evolution. Watches the game as the sound cues do, so the rules know nothing of
/// it; "Reduced shake" in the settings takes the shake's strength to zero.
/// </summary>
public sealed class CameraShakeCues : Behaviour
{
    public CameraShake? shake;

    /// <summary>Bursts further than this from the dragon do not shake (world units).</summary>
    public float burstRange = 14f;

    public float burstTrauma = 0.6f;

    public float hitTrauma = 0.55f;

    public float evolveTrauma = 0.7f;

    [NonSerialized]
    private Action<IDamageable>? _onDestroyed;
    [NonSerialized]
    private PlayerChangeWatch _watch;

    protected override void OnEnable()
    {
        _onDestroyed ??= OnDestroyed;
        DamageableEvents.Destroyed += _onDestroyed;
    }

    protected override void OnDisable()
    {
        if (_onDestroyed is not null)
        {
            DamageableEvents.Destroyed -= _onDestroyed;
        }

        shake?.Stop();
    }

    protected override void OnLateUpdate()
    {
        if (shake is null)
        {
            return;
        }

        shake.Strength = GameSettings.Current.ReducedShake ? 0f : 1f;
        var manager = GameManager.Instance;
        var player = manager?.Player;
        if (player is null)
        {
            return;
        }

        var state = manager!.State;
        _watch.Observe(player, out var evolved, out var hurt);
        if (state is GameManager.GameState.Game or GameManager.GameState.EndSequence)
        {
            if (evolved)
            {
                shake.Add(evolveTrauma);
            }

            if (state == GameManager.GameState.EndSequence && hurt)
            {
                shake.Add(hitTrauma);
            }
        }
    }

    private void OnDestroyed(IDamageable damageable)
    {
        var dragon = GameManager.Instance?.Player?.dragon;
        // Obstacles only: the soldiers on one die in the same burst and would shake it again for each.
        if (shake is null || dragon is null || damageable.SceneObject is not { } burst || burst.GetComponent<Obstacle>() is null)
        {
            return;
        }

        var distance = Vector3.Distance(burst.Transform.Position, dragon.Transform.Position);
        if (distance < burstRange)
        {
            shake.Add(burstTrauma * (1f - (distance / burstRange)));
        }
    }
}
