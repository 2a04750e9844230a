using System.Collections;
using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Combat;

/// <summary>Relays the named events of animation clips (clips call <see cref="PlayEvent"/>) to listeners by name.</summary>
public sealed class AnimationEvents : Behaviour
{
    [NonSerialized]
    private Animator? _animator;
    [NonSerialized]
    private Dictionary<string, List<Action>> _actions = [];
    // The callbacks of one event, copied so a callback may add or remove listeners.
    [NonSerialized]
    private Action[] _calling = new Action[4];

    public BindableEvent<string> onEventPlayed = new();
    public bool debug;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _actions ??= [];
    }

    public void PlayEvent(string eventName)
    {
        if (debug)
        {
            Log.Info("Animation Event {0} played on {1}", eventName, SceneObject.Name);
        }

        onEventPlayed.Invoke(eventName);
        if (!_actions.TryGetValue(eventName, out var callbacks) || callbacks.Count == 0)
        {
            return;
        }

        var count = callbacks.Count;
        if (_calling.Length < count)
        {
            _calling = new Action[count];
        }

        var calling = _calling;
        callbacks.CopyTo(calling);
        for (var i = 0; i < count; i++)
        {
            var callback = calling[i];
            calling[i] = null!;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error("Animation event {0} listener failed: {1}", eventName, e);
            }
        }
    }

    /// <summary>Adds the callback to the event's list once (a second add of the same callback is ignored).</summary>
    public void AddListener(string eventName, Action callback)
    {
        if (!_actions.TryGetValue(eventName, out var callbacks))
        {
            callbacks = [];
            _actions[eventName] = callbacks;
        }

        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
        }
    }

    public void RemoveListener(string eventName, Action callback)
    {
        if (_actions.TryGetValue(eventName, out var callbacks))
        {
            callbacks.Remove(callback);
        }
    }

    public int ListenerCount(string eventName) => _actions.TryGetValue(eventName, out var callbacks) ? callbacks.Count : 0;

    /// <summary>
    /// A routine: sets the animator trigger, then waits until the event plays, or at most <paramref name="timeout"/>
    /// seconds of unscaled time when it is above 0.
    /// </summary>
    public IEnumerator SetTriggerAndWaitEvent(string trigger, string eventName, float timeout)
    {
        var called = false;
        void MarkCalled() => called = true;
        _animator?.SetTrigger(trigger);
        AddListener(eventName, MarkCalled);
        if (timeout > 0f)
        {
            var elapsed = 0f;
            while (!called && elapsed < timeout)
            {
                elapsed += Time.UnscaledDeltaTime;
                yield return null;
            }
        }
        else
        {
            while (!called)
            {
                yield return null;
            }
        }

        RemoveListener(eventName, MarkCalled);
    }
}
