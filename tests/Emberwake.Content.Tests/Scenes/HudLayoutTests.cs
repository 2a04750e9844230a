using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>
/// The run's and the arena's HUD laid out at the window sizes a player uses, landscape and portrait: every
/// element (label, gauge with its icons, bars with their thresholds, timer) stays inside the window and
/// clear of every other.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly (int W, int H) _screen = (Screen.Width, Screen.Height);

    public void Dispose()
    {
        Screen.SetSize(_screen.W, _screen.H);
        _game.Dispose();
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(450, 800)]
    public void No_HUD_element_overlaps_another_or_leaves_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        var panels = _game.Main.Manager!.SceneObject.Scene!.FindInScene<StatePanels>()!;
        foreach (var panel in new[] { panels.run!, panels.arena! })
        {
            var elements = new List<(string Name, Rect Box)>();
            for (var i = 0; i < panel.Transform.ChildCount; i++)
            {
                var child = panel.Transform.GetChild(i).SceneObject;
                if (child.ActiveSelf && Bounds(child, out var box))
                {
                    elements.Add((child.Name, box));
                }
            }

            Assert.True(elements.Count >= 3, $"{panel.Name}: only {elements.Count} elements drawn");
            for (var i = 0; i < elements.Count; i++)
            {
                var (name, a) = elements[i];
                Assert.True(a.X >= -0.5f && a.Y >= -0.5f && a.Max.X <= width + 0.5f && a.Max.Y <= height + 0.5f, $"{panel.Name} at {width}x{height}: '{name}' leaves the window ({a})");
                for (var j = i + 1; j < elements.Count; j++)
                {
                    var b = elements[j].Box;
                    var overlap = a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
                    Assert.False(overlap, $"{panel.Name} at {width}x{height}: '{name}' ({a}) overlaps '{elements[j].Name}' ({b})");
                }
            }
        }
    }

    /// <summary>The box around everything an element draws: its visible graphics and their text boxes.</summary>
    private static bool Bounds(SceneObject element, out Rect box)
    {
        box = default;
        var found = false;
        Gather(element, ref box, ref found);
        return found;
    }

    private static void Gather(SceneObject obj, ref Rect box, ref bool found)
    {
        // The stick follows the finger, over whatever lies under it; its touch area is clear.
        if (!obj.ActiveSelf || obj.Name == "Joystick")
        {
            return;
        }

        var graphic = obj.GetComponent<UIGraphic>();
        if (graphic is not null && graphic.Color.A > 0f)
        {
            var r = graphic.Rect.ScreenRect;
            box = found ? Rect.FromMinMax(System.Numerics.Vector2.Min(box.Min, r.Min), System.Numerics.Vector2.Max(box.Max, r.Max)) : r;
            found = true;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Gather(obj.Transform.GetChild(i).SceneObject, ref box, ref found);
        }
    }
}
