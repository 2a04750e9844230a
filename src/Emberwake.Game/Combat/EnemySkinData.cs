using Emberwake.Game.Creatures;

namespace Emberwake.Game.Combat;

/// <summary>One enemy look and its weapon.</summary>
public sealed class EnemySkinData : CreatureSkinData<EnemySkin>
{
    public WeaponData weapon = new();

    public WeaponData Weapon => weapon;
}
