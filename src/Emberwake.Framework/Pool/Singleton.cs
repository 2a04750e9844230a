using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// Base of a component of which one instance is reached through <see cref="Instance"/>. Nothing
/// registers it: the first read finds it in the loaded scenes.
/// </summary>
/// <typeparam name="T">The concrete subclass.</typeparam>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? m_instance;
    private static EngineHost? s_host;

    /// <summary>The instance in the loaded scenes; nothing (with an error logged) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            // An instance from an earlier engine host belongs to a world that no longer runs.
            if (!m_instance.IsAlive() || !ReferenceEquals(s_host, EngineHost.Current))
            {
                s_host = EngineHost.Current;
                m_instance = FindInLoadedScenes();
                if (m_instance is null)
                {
                    Log.Error("Singleton of type : {0} not found on scene", typeof(T).Name);
                }
            }

            return m_instance;
        }
    }

    private static T? FindInLoadedScenes()
    {
        SceneSystem? scenes = EngineHost.Current?.Scenes;
        if (scenes is null)
        {
            return null;
        }

        for (int i = 0; i < scenes.SceneCount; i++)
        {
            T? found = FindIn(scenes.GetSceneAt(i));
            if (found is not null)
            {
                return found;
            }
        }

        // Objects kept alive across loads are in no numbered scene but still run.
        return FindIn(scenes.KeepAliveScene);
    }

    private static T? FindIn(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return null;
        }

        foreach (SceneObject root in scene.RootObjects)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
