using System.Numerics;

namespace Emberwake.Game.Combat;

/// <summary>One hit: the damage the attacker asked for (not the life actually removed) and where it landed.</summary>
public readonly record struct DamageData(int Amount, Vector3 Position);
