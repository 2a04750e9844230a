using System.Numerics;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>The first picture of the window: sky, a ground plane and a line of text.</summary>
public sealed class ShellView : IDisposable
{
    private static readonly Color Sky = new(111, 183, 255, 255);
    private static readonly Color Ground = new(109, 190, 69, 255);
    private static readonly Color Earth = new(138, 90, 59, 255);

    public void Draw(GameSession session)
    {
        _ = session;
        Raylib.ClearBackground(Sky);
        var camera = new Camera3D(new Vector3(0, 6, -14), new Vector3(0, 1, 6), Vector3.UnitY, 55f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawPlane(new Vector3(0, 0, 40), new Vector2(200, 200), Ground);
        Raylib.DrawCube(new Vector3(0, 1, 6), 2, 2, 2, Earth);
        Raylib.EndMode3D();

        const int size = 40;
        const string title = "Emberwake";
        var width = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (Raylib.GetScreenWidth() - width) / 2, 40, size, Color.White);
    }

    public void Dispose()
    {
    }
}
