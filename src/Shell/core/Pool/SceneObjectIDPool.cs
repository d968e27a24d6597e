using scenelib;

namespace Framework.Pool;

/// <summary>Scene objects by template id: taken ones are activated, released ones deactivated.</summary>
public sealed class SceneObjectIDPool : ObjectIDPool<SceneObject>
{
    protected override void OnGet(SceneObject obj) => obj.SetActive(true);

    protected override void OnRelease(SceneObject obj) => obj.SetActive(false);
}
