/*
 * Lets a crate be killed and put back without being destroyed: a kill hides its renderer, turns
 * off its collider and plays an effect, and Revive turns both back on and resets the health. While
 * the crate is shown, updates tint its material between a charred colour and the colour first seen
 * on it, by the health left. A reference left null only skips its own part.
 */
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;

namespace Emberwake.Desktop.Sandbox;

/// <summary>A crate that chars as it loses life, bursts into sparks and splinters when killed, and can be put back.</summary>
public sealed class SandboxCrate : Behaviour
{
    private static readonly ColorRgba Charred = ColorRgba.FromHex("#2A1E18");

    public Damageable? damageable;
    public MeshRenderer? look;
    public BoxCollider? solid;
    public ParticleSystem? killedEffect;

    [NonSerialized]
    private int _kills;

    [NonSerialized]
    private ColorRgba? _fresh;

    [NonSerialized]
    private float _killedAt = -1f;

    public int Kills => _kills;

    /// <summary>Game time of the last kill; negative before the first.</summary>
    public float KilledAt => _killedAt;

    public bool IsStanding => look is not null && look.Enabled;

    public void OnKilled()
    {
        _kills++;
        _killedAt = Time.GameTime;
        if (look is not null)
        {
            look.Enabled = false;
        }

        if (solid is not null)
        {
            solid.Enabled = false;
        }

        killedEffect?.Play();
    }

    /// <summary>Full life, whole and solid again.</summary>
    public void Revive()
    {
        damageable?.Health?.Reset();
        if (look is not null)
        {
            look.Enabled = true;
            // No colour is stored until the first full update, so a revive before that leaves the
            // material as it is.
            if (_fresh is { } fresh)
            {
                look.Material?.SetColor(MaterialProperties.MainColor, fresh);
            }
        }

        if (solid is not null)
        {
            solid.Enabled = true;
        }
    }

    protected override void OnUpdate()
    {
        if (damageable?.Health is not { } health || look?.Material is not { } material || !look.Enabled)
        {
            return;
        }

        // Taken once, before the first tint below; read later, it would be an already charred
        // colour.
        _fresh ??= material.Color;
        material.SetColor(MaterialProperties.MainColor, ColorRgba.Lerp(Charred, _fresh.Value, health.Percentage));
    }
}
