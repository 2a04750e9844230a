namespace Emberwake.Content.Animations;

/// <summary>The animator parameter names the game's code writes.</summary>
public static class AnimatorParameters
{
    public const string ForwardSpeed = "ForwardSpeed";
    public const string SideSpeed = "SideSpeed";
    public const string FireBreath = "FireBreath";
    public const string Attack = "Attack";
    public const string Win = "Win";
    public const string IsDead = "IsDead";
    public const string Grounded = "Grounded";

    /// <summary>The clip event soldiers fire their weapon at, and the method it calls.</summary>
    public const string AttackEvent = "Attack";
    public const string EventMethod = "PlayEvent";
}
