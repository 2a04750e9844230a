namespace Emberwake.Bench.Versus;

/// <summary>How a set of stacks stood up: how many fell, and how far the standing ones' boxes slid and sank.</summary>
public sealed class StackResult
{
    public int Toppled;
    public float Drift;
    public float Sinking;
    public double BytesPerStep;

    public override string ToString() => $"{Toppled,2} toppled, drift {Drift * 100f,5:F2} cm, sinking {Sinking * 100f,5:F2} cm, {BytesPerStep:F0} B";
}
