using System.Numerics;

namespace Emberwake.Engine;

/// <summary>
/// Input written as a script of frames: press, drag and release the pointer, hold and release keys. Used by
/// tests and the autopilot; frame numbers are the engine's <see cref="TimeState.FrameCount"/>.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<Step> _steps = [];
    private readonly Func<int> _frame;
    private int _next;

    public ScriptedInputSource(Func<int>? frame = null) => _frame = frame ?? (() => Time.FrameCount);

    public ScriptedInputSource Press(int frame, Vector2 position) => Add(new Step(frame, StepKind.Press, position, Key.None));

    public ScriptedInputSource MoveTo(int frame, Vector2 position) => Add(new Step(frame, StepKind.Move, position, Key.None));

    /// <summary>Moves the held pointer from its position at <paramref name="fromFrame"/> to <paramref name="to"/> in a straight line over the frames.</summary>
    public ScriptedInputSource Drag(int fromFrame, int toFrame, Vector2 from, Vector2 to)
    {
        var frames = Math.Max(1, toFrame - fromFrame);
        for (var i = 0; i <= frames; i++)
        {
            Add(new Step(fromFrame + i, StepKind.Move, Vector2.Lerp(from, to, (float)i / frames), Key.None));
        }

        return this;
    }

    public ScriptedInputSource Release(int frame) => Add(new Step(frame, StepKind.Release, default, Key.None));

    public ScriptedInputSource KeyDown(int frame, Key key) => Add(new Step(frame, StepKind.KeyDown, default, key));

    public ScriptedInputSource KeyUp(int frame, Key key) => Add(new Step(frame, StepKind.KeyUp, default, key));

    /// <summary>Holds the key for one frame.</summary>
    public ScriptedInputSource Tap(int frame, Key key) => KeyDown(frame, key).KeyUp(frame + 1, key);

    public void Read(ref InputFrame frame)
    {
        var now = _frame();
        while (_next < _steps.Count && _steps[_next].Frame <= now)
        {
            var step = _steps[_next++];
            switch (step.Kind)
            {
                case StepKind.Press:
                    frame.PointerPosition = step.Position;
                    frame.PointerDown = true;
                    break;
                case StepKind.Move:
                    frame.PointerPosition = step.Position;
                    break;
                case StepKind.Release:
                    frame.PointerDown = false;
                    break;
                case StepKind.KeyDown:
                    frame.Keys.Set(step.Key, true);
                    break;
                case StepKind.KeyUp:
                    frame.Keys.Set(step.Key, false);
                    break;
            }
        }
    }

    private ScriptedInputSource Add(Step step)
    {
        // Keep steps in frame order; steps of one frame keep the order they were written in.
        var index = _steps.Count;
        while (index > 0 && _steps[index - 1].Frame > step.Frame)
        {
            index--;
        }

        _steps.Insert(index, step);
        return this;
    }

    private enum StepKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct Step(int Frame, StepKind Kind, Vector2 Position, Key Key);
}
