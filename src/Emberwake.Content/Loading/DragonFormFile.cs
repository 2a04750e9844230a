namespace Emberwake.Content.Loading;

/// <summary>One dragon form: its look, speeds, camera offsets, fire, sky and explosion.</summary>
public sealed record DragonFormFile
{
    public string Name { get; set; } = string.Empty;
    public float Scale { get; set; } = 1f;
    public string Body { get; set; } = "#FFFFFF";
    public string Belly { get; set; } = "#FFFFFF";
    public string Wings { get; set; } = "#FFFFFF";
    public int Horns { get; set; }

    /// <summary>Wing span relative to the hatchling's.</summary>
    public float WingSpan { get; set; } = 1f;

    /// <summary>Tail length relative to the hatchling's.</summary>
    public float TailLength { get; set; } = 1f;

    /// <summary>Seconds per wing beat at full forward speed.</summary>
    public float FlapSeconds { get; set; } = 0.9f;

    public float MaxForwardSpeed { get; set; } = 10f;
    public float MaxSideSpeed { get; set; } = 5f;
    public float[] PlayerFollowOffset { get; set; } = [0f, 4f, -8f];
    public float[] PlayerFollowOffsetTop { get; set; } = [0f, 4f, -8f];
    public bool UseGameFollowOffsetForEndSequence { get; set; }
    public float[] EndSequenceFollowOffset { get; set; } = [0f, 4f, -8f];
    public float[] WinFollowOffset { get; set; } = [2f, 2f, 5f];
    public FireFile Fire { get; set; } = new();
    public SkyFile? Sky { get; set; }
    public ExplosionFile Explosion { get; set; } = new();
}
