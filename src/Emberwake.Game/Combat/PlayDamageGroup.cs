namespace Emberwake.Game.Combat;

/// <summary>
/// Plays one <see cref="DamageGroup"/> for the damage band the life is in and stops the others; stops them all
/// at death. With n groups, group i stands for a life share in ((i − 1)/n, i/n]: the higher the index, the
/// lighter the damage, and nothing plays above (n − 1)/n. Group 0 only plays at a share of exactly 0 on a
/// living target (a health whose maximum is below 1), so content may leave it empty.
/// </summary>
public sealed class PlayDamageGroup : DamageableAction
{
    public DamageGroup?[] groups = [];

    /// <summary>The group for a life share: the lowest index whose threshold i/n (summed in single precision) is not below it; -1 for none.</summary>
    public static int SelectGroup(float percentage, int groupCount)
    {
        if (groupCount <= 0)
        {
            return -1;
        }

        var step = 1f / groupCount;
        var threshold = 0f;
        for (var i = 0; i < groupCount; i++)
        {
            if (percentage <= threshold)
            {
                return i;
            }

            threshold += step;
        }

        return -1;
    }

    protected override void OnDamaged(DamageData damageData)
    {
        var damageable = Damageable;
        if (damageable is null)
        {
            return;
        }

        var selected = damageable.IsDead ? -1 : SelectGroup(damageable.Health!.Percentage, groups.Length);
        for (var j = 0; j < groups.Length; j++)
        {
            var group = groups[j];
            if (group is null)
            {
                continue;
            }

            if (j == selected)
            {
                group.Play();
            }
            else
            {
                group.Stop();
            }
        }
    }
}
