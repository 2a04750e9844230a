using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Sandbox;

/// <summary>A tower of crates that bursts every few seconds, tumbles onto the ground and stacks itself again.</summary>
public sealed class BoxTower : Behaviour
{
    private const float Gravity = 18f;

    public float StandTime = 2.5f;
    public float FallTime = 2.4f;
    public float RebuildTime = 0.9f;

    private Transform[] _boxes = [];
    private Vector3[] _home = [];
    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private Vector3[] _fallenAt = [];
    private Quaternion[] _fallenRotation = [];
    private float _clock;
    private int _phase;

    /// <summary>How many times the tower has burst, for the HUD.</summary>
    public int Bursts { get; private set; }

    public void SetBoxes(Transform[] boxes)
    {
        _boxes = boxes;
        _home = new Vector3[boxes.Length];
        _velocity = new Vector3[boxes.Length];
        _spin = new Vector3[boxes.Length];
        _fallenAt = new Vector3[boxes.Length];
        _fallenRotation = new Quaternion[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            _home[i] = boxes[i].LocalPosition;
        }
    }

    /// <summary>Bursts the tower at once if it is standing (the HUD's button); false while it is down.</summary>
    public bool BurstNow()
    {
        if (_phase != 0)
        {
            return false;
        }

        Burst();
        return true;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _clock += dt;
        switch (_phase)
        {
            case 0 when _clock >= StandTime:
                Burst();
                break;
            case 1:
                Fall(dt);
                if (_clock >= FallTime)
                {
                    Next();
                    for (var i = 0; i < _boxes.Length; i++)
                    {
                        _fallenAt[i] = _boxes[i].LocalPosition;
                        _fallenRotation[i] = _boxes[i].LocalRotation;
                    }
                }

                break;
            case 2:
                var k = MathEx.Clamp01(_clock / RebuildTime);
                var s = k * k * (3f - (2f * k));
                for (var i = 0; i < _boxes.Length; i++)
                {
                    _boxes[i].LocalPosition = Vector3.Lerp(_fallenAt[i], _home[i], s);
                    _boxes[i].LocalRotation = Quaternion.Slerp(_fallenRotation[i], Quaternion.Identity, s);
                }

                if (k >= 1f)
                {
                    _phase = 0;
                    _clock = 0f;
                }

                break;
        }
    }

    private void Burst()
    {
        Next();
        Bursts++;
        for (var i = 0; i < _boxes.Length; i++)
        {
            var out2 = new Vector3(_home[i].X, 0f, _home[i].Z);
            var outward = out2.LengthSquared() > 1e-4f ? Vector3.Normalize(out2) : Vector3.UnitX;
            var h = _home[i].Y;
            _velocity[i] = (outward * GameRandom.Range(2f, 6f)) + new Vector3(GameRandom.Range(-1.5f, 1.5f), GameRandom.Range(3f, 7f) + (h * 0.4f), GameRandom.Range(-1.5f, 1.5f));
            _spin[i] = GameRandom.InsideUnitSphere * 6f;
        }
    }

    private void Fall(float dt)
    {
        for (var i = 0; i < _boxes.Length; i++)
        {
            var box = _boxes[i];
            var v = _velocity[i];
            v.Y -= Gravity * dt;
            var p = box.LocalPosition + (v * dt);
            if (p.Y < 0.5f)
            {
                // Land, bounce a little, and slide to a stop.
                p.Y = 0.5f;
                v = new Vector3(v.X * 0.6f, MathF.Abs(v.Y) * 0.25f, v.Z * 0.6f);
                _spin[i] *= 0.5f;
            }

            _velocity[i] = v;
            box.LocalPosition = p;
            var spin = _spin[i] * dt;
            if (spin.LengthSquared() > 1e-8f)
            {
                box.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), spin.Length()) * box.LocalRotation);
            }
        }
    }

    private void Next()
    {
        _phase++;
        _clock = 0f;
    }
}
