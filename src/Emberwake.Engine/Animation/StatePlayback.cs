namespace Emberwake.Engine.Animation;

/// <summary>Play position in one state: time inside the current loop, loops completed, and the events passed.</summary>
internal struct StatePlayback
{
    // More loops than this in one frame (a huge step or a tiny clip) skip their events.
    private const int MaxLoopsWithEvents = 8;

    public AnimatorState? State;

    /// <summary>Seconds into the current loop; for a clip that does not loop, seconds since the start (not clamped).</summary>
    public float Time;

    public int Loops;

    public void Start(AnimatorState? state, float normalizedOffset)
    {
        State = state;
        Loops = 0;
        var length = state?.Length ?? 1f;
        var offset = float.IsFinite(normalizedOffset) ? Math.Max(normalizedOffset, 0f) : 0f;
        Time = offset * length;
        if (state is not null && state.Loop && Time >= length)
        {
            Loops = (int)(Time / length);
            Time -= Loops * length;
        }
    }

    public readonly float NormalizedTime
    {
        get
        {
            var length = State?.Length ?? 1f;
            return Loops + Time / length;
        }
    }

    /// <summary>Seconds into the clip to sample.</summary>
    public readonly float SampleTime
    {
        get
        {
            var length = State?.Length ?? 1f;
            return Math.Min(Time, length);
        }
    }

    public void Advance(float delta, IClipEventSink? sink)
    {
        if (State is null || delta <= 0f)
            return;

        var length = State.Length;
        var events = State.Clip?.Events;
        if (!State.Loop)
        {
            var from = Time;
            Time += delta;
            if (events is not null && sink is not null)
                FireNonLooping(events, from, Time, length, sink);
            return;
        }

        var loopsThisFrame = 0;
        while (delta > 0f)
        {
            var room = length - Time;
            if (delta < room)
            {
                if (events is not null && sink is not null && loopsThisFrame <= MaxLoopsWithEvents)
                    Fire(events, Time, Time + delta, sink);
                Time += delta;
                return;
            }

            if (events is not null && sink is not null && loopsThisFrame <= MaxLoopsWithEvents)
                Fire(events, Time, length, sink);
            delta -= room;
            Time = 0f;
            Loops++;
            loopsThisFrame++;
            if (loopsThisFrame > MaxLoopsWithEvents)
            {
                var skipped = (int)(delta / length);
                Loops += skipped;
                delta -= skipped * length;
            }
        }
    }

    // Half-open windows [from, to) chain frame to frame without repeating or dropping an event.
    private static void Fire(IReadOnlyList<AnimationEvent> events, float from, float to, IClipEventSink sink)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t >= to)
                return;
            if (t >= from)
                sink.OnClipEvent(events[i]);
        }
    }

    private static void FireNonLooping(IReadOnlyList<AnimationEvent> events, float from, float to, float length, IClipEventSink sink)
    {
        if (from >= length)
            return;
        if (to < length)
        {
            Fire(events, from, to, sink);
            return;
        }

        // Reaching the end also fires events placed exactly on the last frame.
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Time >= from)
                sink.OnClipEvent(events[i]);
        }
    }
}
