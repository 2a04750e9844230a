using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Content.Wiring;

/// <summary>
/// The evolve gauge's fill over the whole journey, hatchling to elder: the form reached plus the progress
/// towards the next, so the bar passes each form's icon (placed at rank / last rank) as that form is reached
/// instead of emptying at every evolution.
/// </summary>
public sealed class EvolveJourney : Behaviour
{
    public IntScriptableData? rank;
    public FloatScriptableData? progress;
    public FloatScriptableData? journey;

    /// <summary>The last form's rank (the elder's).</summary>
    public int lastRank = 3;

    [NonSerialized]
    private Action<int>? _onRank;

    [NonSerialized]
    private Action<float>? _onProgress;

    protected override void OnEnable()
    {
        _onRank ??= _ => Refresh();
        _onProgress ??= _ => Refresh();
        if (rank is not null)
        {
            rank.OnValueChange += _onRank;
        }

        if (progress is not null)
        {
            progress.OnValueChange += _onProgress;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (rank is not null)
        {
            rank.OnValueChange -= _onRank;
        }

        if (progress is not null)
        {
            progress.OnValueChange -= _onProgress;
        }
    }

    /// <summary>The fill for <paramref name="reached"/> with <paramref name="towardsNext"/> (0 to 1) of the way to the next form.</summary>
    public static float Fill(int reached, float towardsNext, int lastRank)
    {
        if (lastRank <= 0 || reached >= lastRank)
        {
            return 1f;
        }

        return Math.Clamp((Math.Max(reached, 0) + Math.Clamp(towardsNext, 0f, 1f)) / lastRank, 0f, 1f);
    }

    private void Refresh()
    {
        if (journey is null)
        {
            return;
        }

        var reached = rank is not null && rank.TryGetValue(out var r) ? r : 0;
        var towards = progress is not null && progress.TryGetValue(out var p) ? p : 0f;
        journey.Value = Fill(reached, towards, lastRank);
    }
}
