using Emberwake.Engine;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Game.Audio;

/// <summary>
/// Turns what happens in the game into sound cues by watching it, so the rules need not know about sound:
/// the breath loop while the fire is held in play, a burst per kill, a tick per pickup, a swell per evolution,
/// a hit when the dragon loses life, and the win and lose stings. Nothing plays while game time stands still.
/// </summary>
public sealed class GameSoundCues : Behaviour
{
    private GameManager.GameState _lastState = GameManager.GameState.Menu;
    private PlayerChangeWatch _watch;
    private float _lastPoints = float.NaN;
    private int _killsThisFrame;
    private Action<IDamageable>? _onDestroyed;

    protected override void OnEnable()
    {
        _onDestroyed ??= OnDestroyedDamageable;
        DamageableEvents.Destroyed += _onDestroyed;
    }

    protected override void OnDisable()
    {
        if (_onDestroyed is not null)
        {
            DamageableEvents.Destroyed -= _onDestroyed;
        }

        GameSounds.SetLoop(SoundCue.FireBreath, false);
    }

    protected override void OnLateUpdate()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            GameSounds.SetLoop(SoundCue.FireBreath, false);
            return;
        }

        var state = manager.State;
        var running = Time.TimeScale > 0f;
        var playing = state is GameManager.GameState.Game or GameManager.GameState.EndSequence;
        GameSounds.SetLoop(SoundCue.FireBreath, running && playing && Input.PointerIsDown);
        if (state != _lastState)
        {
            if (state == GameManager.GameState.Win)
            {
                GameSounds.Play(SoundCue.Win);
            }
            else if (state == GameManager.GameState.Lose)
            {
                GameSounds.Play(SoundCue.Lose);
            }

            _lastState = state;
        }

        WatchPlayer(manager, playing);
        _killsThisFrame = 0;
    }

    private void WatchPlayer(GameManager manager, bool playing)
    {
        var player = manager.Player;
        if (player is null)
        {
            return;
        }

        _watch.Observe(player, out var evolved, out var hurt);
        var points = player.evolvePoints?.Value ?? 0f;
        if (playing)
        {
            if (evolved)
            {
                GameSounds.Play(SoundCue.Evolve);
            }

            if (hurt)
            {
                GameSounds.Play(SoundCue.Hit);
            }

            // A kill also pays points; its burst is the sound for it, the tick is for pickups.
            if (!float.IsNaN(_lastPoints) && points > _lastPoints && _killsThisFrame == 0)
            {
                GameSounds.Play(SoundCue.Pickup);
            }
        }

        _lastPoints = points;
    }

    private void OnDestroyedDamageable(IDamageable damageable)
    {
        _killsThisFrame++;
        GameSounds.Play(SoundCue.Burst);
    }
}
