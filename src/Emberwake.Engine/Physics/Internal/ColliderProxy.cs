using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>A collider as the world sees it: local shape, placement, filters and broad-phase bookkeeping.</summary>
internal sealed class ColliderProxy
{
    public Collider? Owner;
    public int Id = -1;
    public BodyState? Body;

    public ShapeKind Kind;
    public Vector3 LocalCenter;
    public Vector3 LocalHalfExtents = new(0.5f);
    public float LocalRadius = 0.5f;
    public float LocalHeight = 2f;
    public int Direction = 1;
    public MeshTriangles? Mesh;

    /// <summary>World placement when static; placement relative to the body otherwise.</summary>
    public Vector3 OffsetPosition;
    public Quaternion OffsetRotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    private int _layer;

    /// <summary>Read from the owner's object each time, so a layer change takes effect at once.</summary>
    public int Layer
    {
        get => Owner != null && Owner.IsAlive ? Owner.SceneObject.Layer : _layer;
        set => _layer = value;
    }

    public bool IsTrigger;
    public float Friction = 0.6f;
    public float Bounciness;

    public WorldShape Shape;
    public Aabb Bounds;

    // Broad-phase state.
    public bool InStaticGrid;
    public GridRange StaticRange;
    public int DynamicIndex = -1;

    /// <summary>The awake grid's cells this collider is filed in, while it is awake.</summary>
    public GridRange DynamicRange;
    public int DynamicFirstEntry;
    public int StaticListIndex = -1;
    public int Stamp;
    public int QueryStamp;
    public int SyncedVersion = int.MinValue;
    public int MovedStep = -1;

    /// <summary>Bumped whenever the shape or its placement on the body changes outside the simulation.</summary>
    public int ShapeVersion;

    /// <summary>
    /// The pair slots this collider is in, so waking or removing it touches only its own pairs. Lent by the
    /// world's <see cref="PairCache"/> while the collider is in it, and taken back once it leaves.
    /// </summary>
    public List<int> Pairs = PairCache.NoPairs;
    public bool QueuedMoved;

    public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Max(MathF.Abs(Scale.Y), MathF.Abs(Scale.Z)));

    /// <summary>Places the shape in the world from the body's pose (or its own when static).</summary>
    public void UpdateShape()
    {
        Vector3 pos;
        Quaternion rot;
        if (Body != null)
        {
            rot = Body.Rotation * OffsetRotation;
            pos = Body.Position + Vector3.Transform(OffsetPosition, Body.Rotation);
        }
        else
        {
            rot = OffsetRotation;
            pos = OffsetPosition;
        }

        BuildShape(pos, rot, true);
        Bounds = Shape.Bounds();
    }

    private void BuildShape(Vector3 pos, Quaternion rot, bool placeMesh)
    {
        var absScale = Vector3.Abs(Scale);
        var center = pos + Vector3.Transform(LocalCenter * Scale, rot);
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Shape = WorldShape.Sphere(center, LocalRadius * MaxScale);
                break;
            case ShapeKind.Capsule:
                {
                    float axisScale = Direction == 0 ? absScale.X : Direction == 2 ? absScale.Z : absScale.Y;
                    float radialScale = Direction == 0 ? MathF.Max(absScale.Y, absScale.Z)
                        : Direction == 2 ? MathF.Max(absScale.X, absScale.Y) : MathF.Max(absScale.X, absScale.Z);
                    float r = LocalRadius * radialScale;
                    float half = MathF.Max(0f, LocalHeight * axisScale * 0.5f - r);
                    var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                    var d = Vector3.Transform(axis, rot) * half;
                    Shape = WorldShape.Capsule(center - d, center + d, r);
                    break;
                }

            case ShapeKind.Mesh:
                Shape = WorldShape.Box(center, rot, LocalHalfExtents * absScale);
                Shape.Kind = ShapeKind.Mesh;
                if (placeMesh) Mesh?.Place(pos, rot, Scale);
                break;
            default:
                Shape = WorldShape.Box(center, rot, LocalHalfExtents * absScale);
                break;
        }
    }

    /// <summary>Half size of an axis-aligned box around the body origin that holds this collider, in body space.</summary>
    public Vector3 LocalExtentFromBody()
    {
        var saved = Shape;
        BuildShape(OffsetPosition, OffsetRotation, false);
        var b = Shape.Bounds();
        Shape = saved;
        return Vector3.Max(Vector3.Abs(b.Min), Vector3.Abs(b.Max));
    }
}
