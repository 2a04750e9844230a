using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.Flow;

/// <summary>A tiny level scene built in code: a straight track along +z with its progression trigger and a spawn point.</summary>
public sealed class TrackLevel
{
    public float Length { get; init; } = 100f;

    public double LevelEnd { get; init; } = 0.9;

    public double Spawn { get; init; } = 0.0;

    public bool WithGroup { get; init; } = true;

    public bool WithTrigger { get; init; } = true;

    public ScriptableEvent? OnEndSequenceReached { get; init; }

    /// <summary>Runs inside the builder after the level is made (extra objects under the level root).</summary>
    public Action<Level>? Extra { get; init; }

    public Level? Built { get; private set; }

    public void Build(Scene scene)
    {
        var root = new SceneObject("Level");
        var track = new SceneObject("Track", root.Transform).AddComponent<SplinePath>();
        track.SetPoints([new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(0, 0, Length / 2)), new SplinePoint(new Vector3(0, 0, Length))]);
        if (WithGroup)
        {
            var group = track.AddTriggerGroup(Level.ProgressionGroupName);
            group.AddTrigger("Midway", 0.5);
            if (WithTrigger)
            {
                group.AddTrigger(Level.LevelEndTriggerName, LevelEnd);
            }
        }

        var spawn = new SceneObject("Spawn", root.Transform).AddComponent<SplinePositioner>();
        spawn.Spline = track;
        spawn.Percent = Spawn;

        var level = root.AddComponent<Level>();
        level.spline = track;
        level.playerSpawn = spawn;
        level.onEndSequenceReached = OnEndSequenceReached;
        Extra?.Invoke(level);
        Built = level;
    }

    /// <summary>Registers this level under <paramref name="name"/>.</summary>
    public TrackLevel Register(EngineHost engine, string name)
    {
        engine.Scenes.Register(name, Build);
        return this;
    }
}
