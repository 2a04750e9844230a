/*
 * Checks the two translations between raylib's input and the engine's: screen positions, whose y
 * axis is flipped by the window height, and the key table in KeyMap.Pairs.
 */
using System.Numerics;
using Emberwake.Desktop.Input;
using Emberwake.Engine;

namespace Emberwake.Desktop.Tests;

public class InputMappingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]      // raylib's top-left corner is the engine's top-left: y = height
    [InlineData(0f, 720f, 0f, 0f)]      // raylib's bottom edge is the engine's origin row
    [InlineData(100.5f, 20.25f, 100.5f, 699.75f)]
    public void Mouse_position_turns_from_top_left_y_down_to_bottom_left_y_up(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInputSource.ToEngineScreen(new Vector2(x, y), 720));
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key()
    {
        var mapped = new HashSet<Key>();
        var raylibKeys = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var (key, raylib) in KeyMap.Pairs)
        {
            // Add returns false for a value already in the set, so a repeat on either side of the
            // table fails with its name.
            Assert.True(mapped.Add(key), $"{key} is mapped twice");
            Assert.True(raylibKeys.Add(raylib), $"{raylib} is used twice");
        }

        // None and Count bound the enum and are not keys, so the loop runs strictly between them;
        // a key added to the enum without a pair fails here.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            Assert.Contains(k, mapped);
        }

        // Spot checks that the enum arithmetic lines up.
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), KeyMap.Pairs);
        Assert.Contains((Key.Digit9, Raylib_cs.KeyboardKey.Nine), KeyMap.Pairs);
        Assert.Contains((Key.F11, Raylib_cs.KeyboardKey.F11), KeyMap.Pairs);
    }
}
