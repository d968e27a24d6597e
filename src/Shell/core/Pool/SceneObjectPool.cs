using scenelib;

namespace Framework.Pool;

/// <summary>A pool of scene objects: taken ones are activated, released ones deactivated.</summary>
public sealed class SceneObjectPool : ObjectPool<SceneObject>
{
    public SceneObjectPool(SceneObject sourceObject) : base(sourceObject) { }

    protected override void OnGet(SceneObject obj) => obj.SetActive(true);

    protected override void OnRelease(SceneObject obj) => obj.SetActive(false);
}
