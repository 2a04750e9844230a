using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Splines;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The sandbox's gently curving track: an engine spline through a few control points along +z.</summary>
public static class SandboxTrack
{
    /// <summary>Track control points on the ground, every 20 units of z from −30 to 270.</summary>
    public static SplinePoint[] ControlPoints()
    {
        var points = new SplinePoint[16];
        for (var i = 0; i < points.Length; i++)
        {
            var z = -30f + (20f * i);
            points[i] = new SplinePoint(new Vector3((6f * MathF.Sin(z * 0.035f)) + (2.5f * MathF.Sin(z * 0.011f)), 0f, z));
        }

        return points;
    }

    /// <summary>A new "Track" object holding the spline, and the ground strip drawn along its samples.</summary>
    public static SplinePath Create()
    {
        var obj = new SceneObject("Track");
        var path = obj.AddComponent<SplinePath>();
        path.SetPoints(ControlPoints());
        SceneKit.Model("Track strip", SandboxModels.Track(path), new Engine.Rendering.Material("Earth"), Vector3.Zero, obj.Transform);
        return path;
    }

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="clearance"/> of the track on the ground.</summary>
    public static bool IsNear(ReadOnlySpan<Vector3> samples, Vector3 point, float clearance)
    {
        var limit = clearance * clearance;
        foreach (var sample in samples)
        {
            var dx = sample.X - point.X;
            var dz = sample.Z - point.Z;
            if ((dx * dx) + (dz * dz) < limit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Points along <paramref name="path"/> about <paramref name="spacing"/> apart.</summary>
    public static Vector3[] Samples(SplinePath path, float spacing)
    {
        var count = Math.Max(2, (int)(path.Length / spacing) + 1);
        var samples = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = path.EvaluatePosition(i / (double)(count - 1));
        }

        return samples;
    }
}
