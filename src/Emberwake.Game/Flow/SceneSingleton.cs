using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>
/// A component of which one instance is reachable through <see cref="Instance"/>. A second one destroys its
/// own scene object in its creation step; subclasses that override <see cref="OnCreate"/> call the base
/// first and stop when <see cref="IsDuplicate"/> is true, so a duplicate never initialises anything.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? s_instance;

    public bool keepAlive;

    /// <summary>The live instance; when the slot is empty or stale, the first active one in the loaded scenes (or null).</summary>
    public static T? Instance
    {
        get
        {
            if (!s_instance.IsAlive())
            {
                s_instance = SceneObject.FindFirstObjectOfType<T>();
            }

            return s_instance;
        }

        private set => s_instance = value;
    }

    public static bool HasInstance => Instance.IsAlive();

    /// <summary>True when this component lost to an existing instance and its object is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void OnCreate()
    {
        var existing = Instance;
        if (existing.IsAlive() && existing != this)
        {
            IsDuplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = (T)this;
        if (keepAlive)
        {
            SceneManager.KeepAlive(SceneObject);
        }
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
