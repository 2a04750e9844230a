/*
 * Checks that a hook which throws in every frame does not flood the log: its first failure is
 * written with the exception and stack, later ones are summed up in one count line per second. Two
 * components fail, one in update and one in late update, and the log is read after 181 frames.
 */
using System.Text.RegularExpressions;
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class FailureLogTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class LateThrower : Behaviour
    {
        protected override void OnLateUpdate() => throw new InvalidOperationException("late boom");
    }

    [Fact]
    public void A_component_failing_every_frame_is_logged_whole_once_then_counted_once_a_second()
    {
        using var t = new TestHost();
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("worse").AddComponent<LateThrower>();

        t.Step((3 * 60) + 1); // the first failure, then three seconds at 60 frames per second

        var errors = t.Log.Where(e => e.Level == LogLevel.Error && e.Message.Contains("Thrower", StringComparison.Ordinal)).ToList();
        // "LateThrower" also contains "Thrower", so the filter above takes both components' errors
        // and StartsWith keeps those of Thrower.
        var update = errors.Where(e => e.Message.StartsWith("Thrower", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Contains("InvalidOperationException: boom", update[0], StringComparison.Ordinal);
        Assert.Contains(" at ", update[0], StringComparison.Ordinal); // the stack, once

        var counts = update.Skip(1).Select(m => Regex.Match(m, @"^Thrower in Update on bad failed (\d+) more times$")).ToList();
        Assert.All(counts, m => Assert.True(m.Success, "not a count line"));
        Assert.Equal(3, counts.Count); // one a second, never one a frame
        // 181 failures less the one logged whole leave 180 for the three count lines.
        Assert.Equal(3 * 60, counts.Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));

        // Each failing hook of each component is throttled on its own.
        Assert.Single(errors, e => e.Message.Contains("LateThrower failed in LateUpdate on worse", StringComparison.Ordinal));
        // One whole line and three count lines for each of two components make eight.
        Assert.True(errors.Count <= 8, $"{errors.Count} error lines for three seconds");
    }
}
