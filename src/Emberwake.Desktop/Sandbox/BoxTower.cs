using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// A tower of physics crates on the ground. It stands (kinematic) for a while, then a burst of impulses turns
/// its crates loose to tumble onto the ground until they rest and sleep; then it stacks itself again.
/// </summary>
public sealed class BoxTower : Behaviour
{
    private const int Standing = 0;
    private const int Falling = 1;
    private const int Resting = 2;
    private const int Rebuilding = 3;

    public float StandTime = 2.5f;

    /// <summary>Longest wait for the crates to fall asleep before the tower is rebuilt anyway.</summary>
    public float MaxFallTime = 8f;

    /// <summary>How long the crates lie asleep on the ground before the tower stacks itself again.</summary>
    public float RestTime = 0.8f;
    public float RebuildTime = 0.9f;

    /// <summary>Impulse (mass × velocity) given to a crate next to the burst point.</summary>
    public float BurstImpulse = 7f;

    private RigidBody[] _bodies = [];
    private Vector3[] _home = [];
    private Vector3[] _fallenAt = [];
    private Quaternion[] _fallenRotation = [];
    private float _clock;
    private int _phase;

    /// <summary>How many times the tower has burst, for the HUD.</summary>
    public int Bursts { get; private set; }

    /// <summary>True once every crate of the last fall has come to rest and fallen asleep (until the next burst).</summary>
    public bool AllAsleep { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Takes the crates (children of this object, placed where they stand) and holds them kinematic.</summary>
    public void SetBodies(RigidBody[] bodies)
    {
        _bodies = bodies;
        _home = new Vector3[bodies.Length];
        _fallenAt = new Vector3[bodies.Length];
        _fallenRotation = new Quaternion[bodies.Length];
        for (var i = 0; i < bodies.Length; i++)
        {
            _home[i] = bodies[i].Transform.LocalPosition;
            bodies[i].IsKinematic = true;
        }
    }

    /// <summary>Bursts the tower at once if it is standing (the HUD's button); false while it is down.</summary>
    public bool BurstNow()
    {
        if (_phase != Standing)
        {
            return false;
        }

        Burst();
        return true;
    }

    protected override void OnUpdate()
    {
        _clock += Time.DeltaTime;
        switch (_phase)
        {
            case Standing when _clock >= StandTime:
                Burst();
                break;
            case Falling:
                AllAsleep = CountAwake() == 0;
                if (AllAsleep || _clock >= MaxFallTime)
                {
                    Next(Resting);
                }

                break;
            case Resting when _clock >= RestTime:
                Next(Rebuilding);
                for (var i = 0; i < _bodies.Length; i++)
                {
                    var box = _bodies[i].Transform;
                    _fallenAt[i] = box.LocalPosition;
                    _fallenRotation[i] = box.LocalRotation;
                    _bodies[i].IsKinematic = true;
                }

                break;
            case Rebuilding:
                var k = MathEx.Clamp01(_clock / RebuildTime);
                var s = k * k * (3f - (2f * k));
                for (var i = 0; i < _bodies.Length; i++)
                {
                    // Kinematic crates move where code puts them; the physics world notices the move.
                    var box = _bodies[i].Transform;
                    box.LocalPosition = Vector3.Lerp(_fallenAt[i], _home[i], s);
                    box.LocalRotation = Quaternion.Slerp(_fallenRotation[i], Quaternion.Identity, s);
                }

                if (k >= 1f)
                {
                    Next(Standing);
                }

                break;
        }
    }

    private int CountAwake()
    {
        var awake = 0;
        for (var i = 0; i < _bodies.Length; i++)
        {
            if (!_bodies[i].IsSleeping)
            {
                awake++;
            }
        }

        return awake;
    }

    private void Burst()
    {
        Next(Falling);
        Bursts++;
        AllAsleep = false;
        // The charge sits low in the tower, a little off centre, so the tower leans as it goes.
        var centre = Transform.Position + new Vector3(GameRandom.Range(-0.6f, 0.6f), GameRandom.Range(1.5f, 3f), GameRandom.Range(-0.6f, 0.6f));
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            body.IsKinematic = false;
            var away = body.Position - centre;
            var distance = MathF.Max(away.Length(), 0.5f);
            var direction = (away / distance) + new Vector3(0f, 0.35f, 0f);
            var impulse = direction * (BurstImpulse / MathF.Sqrt(distance)) * body.Mass;
            // Off the crate's centre, so it spins as it flies.
            var at = body.Position + (GameRandom.InsideUnitSphere * 0.4f);
            body.AddForceAtPosition(impulse, at, ForceMode.Impulse);
        }
    }

    private void Next(int phase)
    {
        _phase = phase;
        _clock = 0f;
    }
}
