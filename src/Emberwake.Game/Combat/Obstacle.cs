/*
 * Breaks a structure in two phases: OnLevelLoaded readies the pieces while the obstacle is intact,
 * and OnKilled later sets them loose through Kill. The flag usePreShatteredPieces picks the path
 * in both: bodies under piecesRoot, readied by PreparePieces, or the demolishable bodies in
 * rigids. The phases share _shatteredPieces, which is empty until the level has loaded, so an
 * earlier kill has no pieces to throw. Kill ends by choosing an explosion effect and setting
 * _isDestroyed, after which further kills and level loads leave the obstacle as it is.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.Pool;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>
/// A destructible structure. Broken either from pre-shattered pieces (the top share, by the destroyed ratio,
/// flies off; the pieces below are merged at level load into one mesh and collider that stays) or by the
/// runtime demolition library. Lists the enemies standing on it so the player can kill them with it.
/// Content binds <see cref="OnKilled"/> to the damageable's kill event (so it runs before the damage reactions).
/// </summary>
public sealed partial class Obstacle : GameListener
{
    [NonSerialized]
    private RigidBody[] _shatteredPieces = [];
    [NonSerialized]
    private Enemy[] _enemies = [];

    public Damageable? damageable;
    public Collider?[] colliders = [];
    public bool usePreShatteredPieces;
    public SceneObject? piecesRoot;
    public SceneObject? toHideWhenDestroyed;
    public Vector3 destroyedExplosionForceMin = new(-5f, -5f, -5f);
    public Vector3 destroyedExplosionForceMax = new(5f, 5f, 5f);
    public float piecesLifeTime = 5f;
    public SceneObject? combinedPieces;
    public DemolitionRoot? rigidRoot;
    public DemolishableBody?[] rigids = [];
    public ParticlePlayer? destroyedFx;
    public bool killAttachedEnemiesOnDestroyed;
    public bool overrideDestroyedRatio;
    public float destroyedRatio = 1f;

    [NonSerialized]
    private bool _isDestroyed;

    public IDamageable? Damageable => damageable;

    public bool KillAttachedEnemiesOnDestroyed => killAttachedEnemiesOnDestroyed;

    public bool IsDestroyed => _isDestroyed;

    public IReadOnlyList<Enemy> Enemies => _enemies;

    /// <summary>The pieces that fly at destruction, highest first.</summary>
    public IReadOnlyList<RigidBody> ShatteredPieces => _shatteredPieces;

    private bool UseDestroyedRatio => overrideDestroyedRatio || (GameParams.Instance?.UseObstacleDestructionRatio ?? false);

    /// <summary>
    /// The obstacle's own ratio wins when overridden; otherwise the game-wide one applies, with the
    /// own ratio as fallback when GameParams has no instance.
    /// </summary>
    private float DestroyedRatio => overrideDestroyedRatio ? destroyedRatio : GameParams.Instance?.ObstacleDestructionRatio ?? destroyedRatio;

    /// <summary>How many of <paramref name="pieceCount"/> pieces fly at a ratio: the share rounded half to even, at most all but one.</summary>
    public static int ReleasedPieceCount(float ratio, int pieceCount)
    {
        // With no pieces the upper bound below would be -1, and Math.Clamp throws when its maximum
        // is under its minimum.
        if (pieceCount <= 0)
        {
            return 0;
        }

        // A ratio of 0.5 over 5 pieces gives 2.5 and rounds to 2, over 7 it gives 3.5 and rounds
        // to 4; a ratio of 1 over 8 gives 8, which the clamp lowers to 7. A single piece gives 0
        // at any ratio.
        var k = (int)MathF.Round(ratio * pieceCount, MidpointRounding.ToEven);
        return Math.Clamp(k, 0, pieceCount - 1);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        toHideWhenDestroyed?.SetActive(true);
        piecesRoot?.SetActive(false);
    }

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();

        // A broken obstacle keeps its pieces as they fell.
        if (_isDestroyed)
        {
            return;
        }

        // Pre-shattered pieces take precedence: a rigidRoot set as well is not initialised.
        if (usePreShatteredPieces)
        {
            PreparePieces();
        }
        else if (rigidRoot is not null)
        {
            rigidRoot.Initialize();
            rigids = SceneObject.GetComponentsInChildren<DemolishableBody>(includeInactive: true);
        }
        else
        {
            // Bodies assigned in content are kept; the search runs only when the list is empty.
            if (rigids.Length == 0)
            {
                rigids = SceneObject.GetComponentsInChildren<DemolishableBody>(includeInactive: true);
            }

            foreach (var rigid in rigids)
            {
                rigid?.Initialize();
            }
        }

        // A snapshot from level load: an enemy attached later is not listed.
        _enemies = SceneObject.GetComponentsInChildren<Enemy>(includeInactive: true);
    }

    /// <summary>The reaction to the damageable's death: breaks the obstacle where the last hit landed.</summary>
    public void OnKilled()
    {
        if (damageable is null)
        {
            Log.Error("Obstacle {0} has no damageable", Name);
            return;
        }

        Kill(damageable.LastDamagePosition);
    }

    private void PreparePieces()
    {
        if (piecesRoot is null)
        {
            Log.Error("Obstacle {0} has no pieces root", Name);
            return;
        }

        var pieces = piecesRoot.GetComponentsInChildren<RigidBody>(includeInactive: true);
        if (UseDestroyedRatio)
        {
            if (combinedPieces is null)
            {
                Log.Error("Obstacle {0} has no object for its combined pieces", Name);
                return;
            }

            var n = pieces.Length;
            var k = ReleasedPieceCount(DestroyedRatio, n);
            // The sort has to come before the loop and the slice below, as both pick pieces by
            // index.
            Array.Sort(pieces, PieceComparer.Instance);
            var merged = new List<CombineInstance>();
            var toObstacle = Transform.WorldToLocalMatrix;
            for (var i = 0; i < n; i++)
            {
                var piece = pieces[i];
                if (i <= k)
                {
                    piece.IsStatic = false;
                    piece.IsKinematic = true;
                    piece.UseGravity = true;
                    continue;
                }

                var mesh = piece.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh is not null)
                {
                    // The product applies left to right: piece space to world, then world to
                    // obstacle space. The merged vertices are relative to the obstacle, so
                    // combinedPieces must share its transform for them to appear in place.
                    merged.Add(new CombineInstance(mesh, piece.Transform.LocalToWorldMatrix * toObstacle));
                }

                // A piece without a mesh is hidden too, though it adds nothing to the merged one.
                piece.SceneObject.SetActive(false);
            }

            _shatteredPieces = pieces[..Math.Min(k, n)];
            MergeInto(combinedPieces, merged);
        }
        else
        {
            // Without a ratio all the pieces fly, in the order the search returned them, not by
            // height.
            _shatteredPieces = pieces;
        }

        foreach (var piece in _shatteredPieces)
        {
            piece.IsKinematic = true;
        }
    }

    /// <summary>
    /// Gives the target one new mesh built from the instances and leaves it hidden until Kill shows
    /// it. A missing MeshFilter is added but a missing MeshCollider is not, so the merged mesh
    /// collides only if content placed one.
    /// </summary>
    private static void MergeInto(SceneObject target, List<CombineInstance> instances)
    {
        var mesh = new Mesh(target.Name);
        mesh.CombineMeshes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instances));
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var collider = target.GetComponent<MeshCollider>();
        if (collider is not null)
        {
            collider.SharedMesh = mesh;
        }

        target.SetActive(false);
    }

    private void Kill(Vector3 position)
    {
        if (_isDestroyed)
        {
            return;
        }

        // The intact shape's colliders go first, so that the released pieces are not pushed by the
        // shape they start inside.
        EnableColliders(false);
        if (usePreShatteredPieces)
        {
            if (piecesRoot is null)
            {
                Log.Error("Obstacle {0} has no pieces root", Name);
                return;
            }

            toHideWhenDestroyed?.SetActive(false);
            piecesRoot.SetActive(true);
            combinedPieces?.SetActive(true);
            foreach (var piece in _shatteredPieces)
            {
                if (!piece.IsAlive())
                {
                    continue;
                }

                // Forces do not move a kinematic body, so the state set at level load is cleared
                // before the impulse.
                piece.IsKinematic = false;
                piece.UseGravity = true;
                piece.AddForceAtPosition(destroyedExplosionForceMin.RandomTo(destroyedExplosionForceMax), position, ForceMode.Impulse);
                // A lifetime of zero or less leaves the fallen pieces in the scene.
                if (piecesLifeTime > 0f)
                {
                    SceneObject.Destroy(piece.SceneObject, piecesLifeTime);
                }
            }
        }
        else
        {
            foreach (var rigid in rigids)
            {
                if (rigid is null)
                {
                    continue;
                }

                rigid.Activate(connectivityCheck: true);
                rigid.Demolish();
            }
        }

        PlayDestroyedFx(position);
        _isDestroyed = true;
    }

    private void EnableColliders(bool enable)
    {
        foreach (var collider in colliders)
        {
            if (collider is not null)
            {
                collider.Enabled = enable;
            }
        }
    }

    /// <summary>
    /// Prefers the dragon form's explosion, but only by handing it to a PlayParticleSystemOnKilled
    /// on this object, which then spawns it. That works only while this runs before that
    /// component's own kill reaction. If either the component or the explosion is missing,
    /// destroyedFx is spawned here instead.
    /// </summary>
    private void PlayDestroyedFx(Vector3 position)
    {
        var explosion = CurrentDragonForm()?.ExplosionFx;
        var onKilled = GetComponent<PlayParticleSystemOnKilled>();
        if (onKilled is not null && explosion.IsAlive())
        {
            // The damage reaction hears the same kill after this and spawns it.
            onKilled.Particles = explosion;
            return;
        }

        if (destroyedFx.IsAlive())
        {
            VardoPool.Spawn(destroyedFx.SceneObject, position, destroyedFx.Transform.LocalRotation);
        }
    }

    /// <summary>The player's current dragon form.</summary>
    private static DragonSkinData? CurrentDragonForm()
    {
        var player = GameManager.HasInstance ? GameManager.Instance!.Player : null;
        return player.IsAlive() ? player!.SkinData : null;
    }
}
