namespace Emberwake.Content.Loading;

/// <summary>One score multiplier and the share of the arena that must be destroyed for it.</summary>
public sealed record MultiplierFile
{
    public float FillAmount { get; set; }
    public int Multiplier { get; set; } = 1;
}
