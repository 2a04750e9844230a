using System.Collections;
using Emberwake.Engine;
using Emberwake.Game.UI;

namespace Emberwake.Game.Flow;

/// <summary>
/// The screen cover between levels. <see cref="Hide"/> covers the screen after a delay and
/// <see cref="Show"/> uncovers it; each calls its callback on arrival. A newer call replaces a pending one.
/// </summary>
public sealed class LevelTransition : SceneSingleton<LevelTransition>
{
    private Action? _onHide;
    private Action? _onShow;
    private Routine? _pending;

    // Made with the component, not at each arrival (a method group is a new delegate every time).
    [NonSerialized]
    private readonly Action _arrivedHidden;

    [NonSerialized]
    private readonly Action _arrivedShown;

    public AnimationManager? hideAnimation;

    public LevelTransition()
    {
        _arrivedHidden = ArrivedHidden;
        _arrivedShown = ArrivedShown;
    }

    public void Hide(float delay, Action? onOver)
    {
        _onHide = onOver;
        Begin(delay, 0f, playBackward: false);
    }

    public void Show(float delay, Action? onOver)
    {
        _onShow = onOver;
        Begin(delay, 1f, playBackward: true);
    }

    private void Begin(float delay, float from, bool playBackward)
    {
        if (hideAnimation is null)
        {
            Log.Error("LevelTransition has no hide animation");
            (playBackward ? _onShow : _onHide)?.Invoke();
            return;
        }

        StopRoutine(_pending);
        hideAnimation.NormalisedTime = from;
        _pending = StartRoutine(PlayAfter(delay, playBackward));
    }

    private IEnumerator PlayAfter(float delay, bool playBackward)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        _pending = null;
        hideAnimation!.Play(playBackward ? _arrivedShown : _arrivedHidden, playBackward);
    }

    private void ArrivedHidden() => _onHide?.Invoke();

    private void ArrivedShown() => _onShow?.Invoke();
}
