using scenelib;

namespace Framework.GameCore.UI;

/// <summary>Base of every screen panel that code drives: the component's creation and destruction as two hooks.</summary>
public abstract class UIProxy : ScriptBehaviour
{
    protected override void Awake() => Initialize();

    protected override void OnDestroy() => Dispose();

    public virtual void Dispose() { }

    public virtual void Initialize() { }
}
