using System.Numerics;
using Emberwake.Engine.Animation;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The sandbox's animation controllers, built in code.</summary>
public static class SandboxAnimations
{
    /// <summary>Seconds per wing beat.</summary>
    public const float BeatSeconds = 0.9f;

    /// <summary>One looping state whose clip beats both wings about a slightly raised rest (a dihedral).</summary>
    public static AnimatorController Flight()
    {
        var clip = new AnimationClip("Flap", loop: true)
            .SetRotation("Right wing", Beat(1f))
            .SetRotation("Left wing", Beat(-1f));
        var controller = new AnimatorController("Flyer");
        controller.DefaultState = controller.AddState("Fly", clip);
        return controller;
    }

    private static QuaternionCurve Beat(float side)
    {
        const float Rest = 12.6f;
        const float Swing = 31.5f;
        var t = BeatSeconds;
        return QuaternionCurve.FromEuler(
            CurveInterpolation.Smooth,
            (0f, new Vector3(0f, 0f, side * Rest)),
            (t * 0.25f, new Vector3(0f, 0f, side * (Rest + Swing))),
            (t * 0.5f, new Vector3(0f, 0f, side * Rest)),
            (t * 0.75f, new Vector3(0f, 0f, side * (Rest - Swing))),
            (t, new Vector3(0f, 0f, side * Rest)));
    }
}
