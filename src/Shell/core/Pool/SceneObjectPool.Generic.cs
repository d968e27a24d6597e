using scenelib;

namespace Framework.Pool;

/// <summary>A pool of components of type <typeparamref name="T"/>, copied from the template's own component.</summary>
public sealed class SceneObjectPool<T> : ObjectPool<T> where T : Component
{
    public SceneObjectPool(SceneObject sourceObject) : base(sourceObject.GetComponent<T>()) { }

    protected override void OnGet(T obj) => obj.SceneObject.SetActive(true);

    protected override void OnRelease(T obj) => obj.SceneObject.SetActive(false);
}
