namespace Engine.Scene;

/// <summary>What built an object and can build it again (a template); set by the builder.</summary>
public interface IObjectSource
{
    /// <summary>A new copy under <paramref name="parent"/>; null (with an error) when it cannot be built.</summary>
    GameObject? Instantiate(Transform? parent = null);
}

/// <summary>A pool that made an object; told as the object is destroyed so it stops keeping it.</summary>
public interface IObjectPool
{
    void Forget(GameObject go);
}
