/*
 * Forwards each call to the scene system of the engine current at that moment and keeps no state
 * of its own.
 */
namespace Emberwake.Engine;

/// <summary>Scene facade over the current engine.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each access, so a change of engine takes effect at once.
    /// </summary>
    private static SceneSystem Scenes => (EngineHost.Current ?? throw new InvalidOperationException("No engine is running")).Scenes;

    public static int SceneCount => Scenes.SceneCount;

    public static Scene? ActiveScene => Scenes.ActiveScene;

    public static void Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    /// <summary>
    /// Only queues the load: requested on frame 10, it builds at the end of frame 11. Non-additive
    /// loads destroy the listed scenes just before building, once the name is found registered.
    /// </summary>
    public static SceneOperation LoadSceneAsync(string name, bool additive = true) => Scenes.LoadSceneAsync(name, additive);

    public static SceneOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);

    public static Scene GetSceneAt(int index) => Scenes.GetSceneAt(index);

    /// <summary>
    /// With duplicate names, the lowest index wins.
    /// </summary>
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);

    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);

    /// <summary>Moves the object's root into the keep-alive scene, which no unload touches.</summary>
    public static void KeepAlive(SceneObject obj) => Scenes.KeepAlive(obj);

    /// <summary>
    /// Queues a full garbage collection.
    /// </summary>
    public static SceneOperation UnloadUnusedAssetsAsync() => Scenes.UnloadUnusedAssetsAsync();
}
