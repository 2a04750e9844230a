using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.VirtualInput;

/// <summary>
/// A 1000 × 1000 screen at one pixel per unit with a 600 × 600 input area in its middle, so a local point is
/// the screen point minus (500, 500). Pointer steps go through scripted input and the canvas's dispatch.
/// </summary>
public sealed class StickRig : IDisposable
{
    public const float Radius = 100f;
    private static readonly Vector2 Centre = new(500f, 500f);

    public StickRig()
    {
        DataBankRegistry.Reset();
        Screen.SetSize(1000, 1000);
        Host = new TestHost();
        Data = DataAsset.Create<JoystickData>("Joystick");
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1000f, 1000f);
        var area = new SceneObject("Area", Canvas.Transform);
        area.SetActive(false);
        Area = area.AddComponent<UIRect>();
        Area.SizeDelta = new Vector2(600f, 600f);
        area.AddComponent<Image>().Color = new ColorRgba(1f, 1f, 1f, 0f);
    }

    public TestHost Host { get; }

    public JoystickData Data { get; }

    public Canvas Canvas { get; }

    public UIRect Area { get; }

    public JoystickInput Record => Data.Value;

    /// <summary>Authors the stick's asset and a detector on the area, then goes live.</summary>
    public T Build<T>(float angle = -1f, Action<T>? author = null, Vector2 centre = default)
        where T : JoystickGestureDetection, new()
    {
        Data.m_editorValue = new JoystickInput(Vector2.Zero, centre, Radius, angle, false);
        Data.Enable();
        var detector = Area.SceneObject.AddComponent<T>();
        detector.joystickData = Data;
        author?.Invoke(detector);
        Area.SceneObject.SetActive(true);
        Host.Step();
        return detector;
    }

    /// <summary>Presses at a local point and runs that frame.</summary>
    public void Press(Vector2 local)
    {
        Host.Script.Press(Host.NextFrame, Centre + local);
        Host.Step();
    }

    public void MoveTo(Vector2 local)
    {
        Host.Script.MoveTo(Host.NextFrame, Centre + local);
        Host.Step();
    }

    public void Release()
    {
        Host.Script.Release(Host.NextFrame);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(1280, 720);
        DataBankRegistry.Reset();
    }
}
