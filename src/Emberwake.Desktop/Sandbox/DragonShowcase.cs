using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Creatures;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// Plays the dragon scene in a loop: the hatchling lights its fire, evolves form by form while it burns the
/// crate, stops once the crate bursts, and after a pause everything starts again from the first form.
/// </summary>
public sealed class DragonShowcase : Behaviour
{
    public const float FireAt = 0.5f;
    public const float FirstEvolveAt = 2f;
    public const float EvolveEvery = 2f;
    public const float EvolveSeconds = 1f;
    public const float FireOffAfterKill = 0.4f;
    public const float RestartAfterKill = 3f;

    public Dragon? dragon;
    public DragonData? data;
    public SandboxCrate? crate;
    public Transform? aimTarget;

    [NonSerialized]
    private float _clock;

    [NonSerialized]
    private int _rank;

    [NonSerialized]
    private bool _fireOn;

    [NonSerialized]
    private Vector3 _home;

    [NonSerialized]
    private Action? _evolveOver;

    [NonSerialized]
    private float _evolveStartedAt = -1f;

    [NonSerialized]
    private float _evolveOverAt = -1f;

    [NonSerialized]
    private int _evolutions;

    [NonSerialized]
    private int _cycles;

    public int Rank => _rank;

    /// <summary>Evolutions started since the scene began (over all cycles).</summary>
    public int Evolutions => _evolutions;

    /// <summary>Game time of the last evolution's start and of its callback; negative before either.</summary>
    public float EvolveStartedAt => _evolveStartedAt;

    public float EvolveOverAt => _evolveOverAt;

    public int Cycles => _cycles;

    protected override void OnStart()
    {
        if (dragon is null)
        {
            return;
        }

        _home = dragon.Transform.Position;
        Restart();
    }

    private void Restart()
    {
        if (dragon is null || data?.GetEvolutionSkin(0) is not { } first)
        {
            return;
        }

        _clock = 0f;
        _rank = 0;
        _fireOn = false;
        crate?.Revive();
        dragon.FireBreath(false);
        dragon.SetSkin(first);
        dragon.SetAimTarget(aimTarget);
        dragon.SetFireBreathType(FireBreathType.Normal);
    }

    protected override void OnUpdate()
    {
        if (dragon is null || data is null)
        {
            return;
        }

        _clock += Time.DeltaTime;
        // A gentle hover, so the fire has to follow a moving mouth.
        dragon.Transform.Position = _home + new Vector3(0f, 0.25f * MathF.Sin(Time.GameTime * 2.1f), 0f);

        var killed = crate is not null && !crate.IsStanding;
        if (!killed && !_fireOn && _clock >= FireAt)
        {
            _fireOn = true;
            dragon.FireBreath(true);
        }

        var nextEvolveAt = FirstEvolveAt + (_rank * EvolveEvery);
        if (!killed && _rank + 1 < data.EvolutionCount && _clock >= nextEvolveAt)
        {
            Evolve();
        }

        if (killed && crate is not null)
        {
            var since = Time.GameTime - crate.KilledAt;
            if (_fireOn && since >= FireOffAfterKill)
            {
                _fireOn = false;
                dragon.FireBreath(false);
            }

            if (since >= RestartAfterKill)
            {
                _cycles++;
                Restart();
            }
        }
    }

    private void Evolve()
    {
        _rank++;
        if (data!.GetEvolutionSkin(_rank) is not { } next)
        {
            return;
        }

        _evolutions++;
        _evolveStartedAt = Time.GameTime;
        _evolveOver ??= OnEvolveOver;
        dragon!.EvolveTo(next, ColorRgba.White, EvolveSeconds, _evolveOver);
        // The last form breathes the long-range fire; the change keeps it burning.
        if (_rank == data.EvolutionCount - 1)
        {
            dragon.SetFireBreathType(FireBreathType.LongRange);
        }
    }

    private void OnEvolveOver() => _evolveOverAt = Time.GameTime;
}
