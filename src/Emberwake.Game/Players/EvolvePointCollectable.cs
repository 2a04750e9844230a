namespace Emberwake.Game.Players;

/// <summary>A pickup worth evolve points.</summary>
public class EvolvePointCollectable : Collectable
{
    public float evolveAmount = 1f;

    public float EvolveAmount => evolveAmount;
}
