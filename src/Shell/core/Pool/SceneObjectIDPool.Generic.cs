using scenelib;

namespace Framework.Pool;

/// <summary>Components of type <typeparamref name="T"/> by template id: their objects are activated when taken, deactivated when released.</summary>
public sealed class SceneObjectIDPool<T> : ObjectIDPool<T> where T : Component
{
    protected override void OnGet(T obj) => obj.SceneObject.SetActive(true);

    protected override void OnRelease(T obj) => obj.SceneObject.SetActive(false);
}
