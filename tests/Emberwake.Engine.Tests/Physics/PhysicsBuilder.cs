/*
 * Each builder creates a scene object, places it, adds its collider and hands back the component a
 * test works with; the object itself is reached through that component. Builders that add a rigid
 * body give something that moves in the simulation, the others give static scenery or triggers.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsBuilder
{
    public static BoxCollider Ground(float halfSize = 50f, string name = "Ground")
    {
        var go = new SceneObject(name);
        // The slab is 1 thick and centred half a unit down, so its top is the plane y = 0 and a
        // unit box rests on it at y = 0.5.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(halfSize * 2f, 1f, halfSize * 2f);
        return box;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Box", int layer = 0, bool trigger = false)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider StaticSphere(Vector3 position, float radius, string name = "Sphere", int layer = 0, bool trigger = false)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static RigidBody BoxBody(Vector3 position, Vector3? size = null, string name = "Body", Quaternion? rotation = null)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var body = go.AddComponent<RigidBody>();
        // Without a size the box is a unit cube, so its faces lie 0.5 from the body's position.
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return body;
    }

    public static RigidBody SphereBody(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<RigidBody>();
        go.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }
}
