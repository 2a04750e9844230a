using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>
/// A component that hears every game-flow step: it joins the game manager's listeners in its creation step
/// and leaves in its destruction step. Subclasses that override either step call the base first.
/// </summary>
public abstract class GameListener : Behaviour, IGameListener
{
    protected override void OnCreate()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Log.Error("{0} found no game manager to listen to", GetType().Name);
            return;
        }

        manager.RegisterListener(this);
    }

    protected override void OnDestroyed()
    {
        if (GameManager.HasInstance)
        {
            GameManager.Instance!.RemoveListener(this);
        }
    }

    public virtual void OnLevelLoaded()
    {
    }

    public virtual void OnMenuEnter()
    {
    }

    public virtual void OnGameEnter()
    {
    }

    public virtual void OnWinEnter()
    {
    }

    public virtual void OnLoseEnter()
    {
    }

    public virtual void OnEndSequenceReached()
    {
    }

    public virtual void OnBeginEndSequence()
    {
    }
}
