namespace Emberwake.Game.Players;

/// <summary>
/// What changed on the player since the last look: an evolution (its rank rose) or a hit (its life fell).
/// Shared by the watchers that react to the game without the rules knowing them (sound, camera shake), so
/// they agree on what counts. The first look only records.
/// </summary>
public struct PlayerChangeWatch
{
    private int _lastRank;
    private int _lastLife;
    private bool _seen;

    /// <summary>Looks at <paramref name="player"/>; the flags say what changed since the last look.</summary>
    public void Observe(Player player, out bool evolved, out bool hurt)
    {
        var rank = player.playerEvolutionRank?.Value ?? 0;
        var life = player.Health?.Current ?? -1;
        evolved = _seen && rank > _lastRank;
        hurt = _seen && _lastLife >= 0 && life >= 0 && life < _lastLife;
        _lastRank = rank;
        _lastLife = life;
        _seen = true;
    }
}
