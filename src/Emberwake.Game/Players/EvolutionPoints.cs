using Emberwake.Engine;

namespace Emberwake.Game.Players;

/// <summary>The evolve points a destructible thing gives when the dragon's fire destroys it.</summary>
public class EvolutionPoints : Component
{
    public float value = 0.25f;

    public float Value => value;
}
