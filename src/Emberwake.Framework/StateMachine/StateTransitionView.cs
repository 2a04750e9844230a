using System.Collections;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// A live filter over a runner's transitions: each walk goes over the description's list as it is at
/// that moment and keeps those leaving the current state (by identity) that match the view's kind.
/// Walking it allocates nothing. Transitions without an end state are left out.
/// </summary>
public readonly struct StateTransitionView : IEnumerable<StateTransition>
{
    internal enum Kind
    {
        All,
        Automatic,
        Manual,
    }

    private readonly StateMachineRunner _runner;
    private readonly Kind _kind;

    internal StateTransitionView(StateMachineRunner runner, Kind kind)
    {
        _runner = runner;
        _kind = kind;
    }

    public Enumerator GetEnumerator() => new(_runner, _kind);

    IEnumerator<StateTransition> IEnumerable<StateTransition>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<StateTransition>
    {
        private readonly StateMachineRunner _runner;
        private readonly Kind _kind;
        private int _index;

        internal Enumerator(StateMachineRunner runner, Kind kind)
        {
            _runner = runner;
            _kind = kind;
            _index = -1;
            Current = null!;
        }

        public StateTransition Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var transitions = _runner.Description.StateTransitions;
            while (++_index < transitions.Count)
            {
                var t = transitions[_index];
                if (t?.endState is null || !ReferenceEquals(t.startState, _runner.CurrentState))
                {
                    continue;
                }

                if ((_kind == Kind.Automatic && !t.IsAutomatic) || (_kind == Kind.Manual && !t.IsManual))
                {
                    continue;
                }

                Current = t;
                return true;
            }

            return false;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
