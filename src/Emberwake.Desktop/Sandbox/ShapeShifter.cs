using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// Evolves a model through its forms in a loop: "Push" swells it towards white, the next form takes
/// its place at the peak and deflates back to 0.
/// </summary>
public sealed class ShapeShifter : Behaviour
{
    public Mesh[] Forms = [];
    public float Period = 3.2f;

    private MeshRenderer? _renderer;
    private MeshFilter? _filter;
    private Material? _material;
    private int _form;
    private float _clock;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _filter = GetComponent<MeshFilter>();
        // Our own copy: the shared material of other objects must not swell with us.
        _material = _renderer?.Material;
        _material?.SetColor(MaterialProperties.Color2, ColorRgba.White);
    }

    protected override void OnUpdate()
    {
        if (_material is null || _filter is null || Forms.Length == 0)
        {
            return;
        }

        _clock += Time.DeltaTime;
        var swellStart = Period - 0.9f;
        float push;
        if (_clock < 0.9f)
        {
            push = 1f - (_clock / 0.9f);
        }
        else if (_clock < swellStart)
        {
            push = 0f;
        }
        else
        {
            push = MathEx.Clamp01((_clock - swellStart) / 0.9f);
        }

        if (_clock >= Period)
        {
            _clock = 0f;
            _form = (_form + 1) % Forms.Length;
            _filter.SharedMesh = Forms[_form];
            push = 1f;
        }

        _material.SetFloat(MaterialProperties.Push, push * push * (3f - (2f * push)));
        Transform.Rotate(new System.Numerics.Vector3(0f, 40f * Time.DeltaTime, 0f));
    }
}
