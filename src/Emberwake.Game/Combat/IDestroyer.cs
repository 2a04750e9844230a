namespace Emberwake.Game.Combat;

/// <summary>An attacker that reports the targets its own hits killed.</summary>
public interface IDestroyer
{
    void OnDestroying(IDamageable damageable);
}
