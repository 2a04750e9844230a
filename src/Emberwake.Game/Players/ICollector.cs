namespace Emberwake.Game.Players;

/// <summary>Something on the dragon that takes what a <see cref="Collectable"/> hands over.</summary>
public interface ICollector
{
    void OnCollecting(Collectable collectable);
}
