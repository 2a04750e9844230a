using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop.Replays;

/// <summary>
/// A fingerprint of the game's state: the flow state and level, the score, and every object in the loaded
/// scenes (the player, the obstacles and their pieces, the enemies) with whether it is active and where it
/// is, to the bit. Two runs that end with the same hash played the same game.
/// </summary>
public static class StateHash
{
    public static ulong Compute(EngineHost host)
    {
        host.MakeCurrent();
        var hash = new Fnv();
        if (GameManager.Instance is { } manager)
        {
            hash.Add((int)manager.State);
            hash.Add(manager.CurrentLevel);
        }

        hash.Add(DataProvider<int>.TryGetValue("FinalScore", out var score) ? score : -1);
        var scenes = host.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
        {
            var scene = scenes.GetSceneAt(i);
            hash.Add(scene.Name);
            foreach (var root in scene.RootObjects)
            {
                Add(ref hash, root.Transform);
            }
        }

        return hash.Value;
    }

    private static void Add(ref Fnv hash, Transform t)
    {
        var obj = t.SceneObject;
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf ? 1 : 0);
        hash.Add(t.Position);
        var r = t.Rotation;
        hash.Add(new Vector3(r.X, r.Y, r.Z));
        hash.Add(BitConverter.SingleToInt32Bits(r.W));
        for (var i = 0; i < t.ChildCount; i++)
        {
            Add(ref hash, t.GetChild(i));
        }
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }

        public void Add(Vector3 v)
        {
            Add(BitConverter.SingleToInt32Bits(v.X));
            Add(BitConverter.SingleToInt32Bits(v.Y));
            Add(BitConverter.SingleToInt32Bits(v.Z));
        }

        public void Add(string s)
        {
            foreach (var c in s)
            {
                Add(c);
            }
        }
    }
}
