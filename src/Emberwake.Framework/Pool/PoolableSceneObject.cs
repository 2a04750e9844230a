namespace Emberwake.Framework.Pool;

/// <summary>The pooled component added to clones whose template carries none.</summary>
public sealed class PoolableSceneObject : PoolableComponent
{
    public override void OnSpawned()
    {
        if (parentToPool)
        {
            Transform.SetParent(null);
        }

        SceneObject.SetActive(true);
    }

    public override void OnReleased()
    {
        SceneObject.SetActive(false);
        if (parentToPool)
        {
            ParentToPoolRoot();
        }
    }
}
