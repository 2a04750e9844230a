using System.Numerics;

namespace Emberwake.Engine;

/// <summary>The shared generator of the current engine. Float ranges include both ends; int ranges exclude the top.</summary>
public static class GameRandom
{
    private static readonly RandomGenerator s_fallback = new(12345);

    public static RandomGenerator Current => EngineHost.Current?.Random ?? s_fallback;

    public static void InitState(int seed) => Current.InitState(seed);

    public static float Value => Current.Value;

    public static float Range(float min, float max) => Current.Range(min, max);

    public static int Range(int min, int max) => Current.Range(min, max);

    public static Vector3 InsideUnitSphere => Current.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Current.OnUnitSphere;

    public static Vector2 InsideUnitCircle => Current.InsideUnitCircle;

    public static Quaternion Rotation => Current.Rotation;
}
