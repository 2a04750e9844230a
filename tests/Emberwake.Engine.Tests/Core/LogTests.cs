using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData("Init {0}", new object[] { "GameManager" }, "Init GameManager")]
    [InlineData("{1} then {0}", new object[] { "a", "b" }, "b then a")]
    [InlineData("Speed {0}", new object[] { 1.5f }, "Speed 1.5")]
    [InlineData("Win", new object[0], "Win")]
    [InlineData("Broken {2}", new object[] { "x" }, "Broken {2} [x]")]
    public void Positional_placeholders_are_formatted_invariantly(string format, object[] args, string expected) =>
        Assert.Equal(expected, Logger.Format(format, args));

    [Fact]
    public void Levels_reach_the_memory_sink_and_debug_only_in_development_builds()
    {
        using var t = new TestHost();
        Log.Info("Init {0}", "x");
        Log.Warning("Already at latest evolution rank");
        Log.Error("Failed to load level {0}", 3);
        EngineHost.IsDevelopmentBuild = false;
        Log.Debug("hidden");
        Assert.Equal(
            [(LogLevel.Info, "Init x"), (LogLevel.Warning, "Already at latest evolution rank"), (LogLevel.Error, "Failed to load level 3")],
            t.Log.Select(e => (e.Level, e.Message)));
    }
}
