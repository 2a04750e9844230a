using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Game.UI;

/// <summary>
/// A UI animation driven by a normalised time: 0 is its start, 1 its end. Here it fades a graphic's opacity
/// (0 transparent, 1 opaque) with an ease in and out; while fully transparent the graphic stops catching
/// the pointer. Runs on unscaled time so that it also plays while the game is paused.
/// </summary>
public sealed class AnimationManager : Behaviour
{
    private float _normalisedTime;
    private float _target;
    private bool _playing;
    private Action? _onArrived;

    public UIGraphic? graphic;
    public float duration = 0.5f;

    public float NormalisedTime
    {
        get => _normalisedTime;
        set
        {
            _normalisedTime = MathEx.Clamp01(value);
            Apply();
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Stops the previous run, then animates towards 1 (or 0 backwards) and calls <paramref name="callback"/> on arrival.</summary>
    public void Play(Action? callback, bool playBackward = false)
    {
        _onArrived = callback;
        _target = playBackward ? 0f : 1f;
        _playing = true;
        Apply();
    }

    protected override void OnCreate() => Apply();

    protected override void OnUpdate()
    {
        if (!_playing)
        {
            return;
        }

        var step = duration > 0f ? Time.UnscaledDeltaTime / duration : 1f;
        _normalisedTime = MathEx.MoveTowards(_normalisedTime, _target, step);
        Apply();
        if (_normalisedTime == _target)
        {
            _playing = false;
            var callback = _onArrived;
            _onArrived = null;
            callback?.Invoke();
        }
    }

    private void Apply()
    {
        if (graphic is null)
        {
            return;
        }

        var t = _normalisedTime;
        var eased = t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
        graphic.Color = graphic.Color with { A = eased };
        graphic.RaycastTarget = t > 0f;
    }
}
