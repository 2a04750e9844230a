using Emberwake.Engine;

namespace Emberwake.Game.Players;

/// <summary>The dragon's collector: reports the evolve points of what it picks up (the scene binds the player to it).</summary>
public class EvolvePointCollector : Behaviour, ICollector
{
    public BindableEvent<float> onCollectedEvolvePoints = new();

    public void OnCollecting(Collectable collectable)
    {
        if (collectable is EvolvePointCollectable points)
        {
            onCollectedEvolvePoints.Invoke(points.EvolveAmount);
        }
    }
}
