namespace Emberwake.Game.Flow;

/// <summary>Something the game manager (or an asset reference under it) initialises once at start-up.</summary>
public interface IInitializable
{
    void Init();
}
