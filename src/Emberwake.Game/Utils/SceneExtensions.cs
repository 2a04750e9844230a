using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class SceneExtensions
{
    /// <summary>
    /// The scenes present now, in index order, yielded lazily when loaded and accepted by <paramref name="filter"/>
    /// (which runs during the enumeration). Scenes loaded later are not added.
    /// </summary>
    public static IEnumerable<Scene> GetActiveScenes(Func<Scene, bool>? filter = null)
    {
        var snapshot = new Scene[SceneManager.SceneCount];
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i] = SceneManager.GetSceneAt(i);
        }

        return Enumerate(snapshot, filter);

        static IEnumerable<Scene> Enumerate(Scene[] scenes, Func<Scene, bool>? filter)
        {
            foreach (var scene in scenes)
            {
                if (scene.IsLoaded && (filter is null || filter(scene)))
                {
                    yield return scene;
                }
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on a root of the scene or its active descendants, roots in order.</summary>
    public static T? FindInScene<T>(this Scene scene) where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
