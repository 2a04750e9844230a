using Emberwake.Engine;
using Emberwake.Engine.Animation;

namespace Emberwake.Game.Creatures;

/// <summary>What a creature looks like in one form: the model template, its animator controller and the speeds that map to animator value 1.</summary>
public abstract class CreatureSkinData<TSkin> : DataAsset where TSkin : CreatureSkin
{
    /// <summary>A template whose root carries a <typeparamref name="TSkin"/>.</summary>
    public TSkin? model;
    public AnimatorController? controller;
    public float maxForwardSpeed = 10f;
    public float maxSideSpeed = 5f;

    public TSkin? Model => model;

    public AnimatorController? Controller => controller;

    public float MaxForwardSpeed => maxForwardSpeed;

    public float MaxSideSpeed => maxSideSpeed;
}
