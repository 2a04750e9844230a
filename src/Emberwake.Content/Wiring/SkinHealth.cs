using Emberwake.Engine;
using Emberwake.Game.Combat;

namespace Emberwake.Content.Wiring;

/// <summary>Gives a spawned soldier the health of its skin (spearmen, archers and mages take different burning).</summary>
public sealed class SkinHealth : Behaviour
{
    public EnemySkinData?[] skins = [];
    public int[] health = [];

    protected override void OnStart()
    {
        var skin = GetComponent<Enemy>()?.SkinData;
        var life = GetComponent<Health>();
        if (skin is null || life is null)
        {
            return;
        }

        var i = Array.IndexOf(skins, skin);
        if (i >= 0 && i < health.Length)
        {
            life.Amount = health[i];
        }
    }
}
