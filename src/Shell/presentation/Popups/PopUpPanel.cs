using ScriptRuntime;

namespace Framework.GameCore.UI;

/// <summary>A panel that shows itself modally through the popup stack; every operation acts on its own scene object.</summary>
public class PopUpPanel : UIProxy
{
    /// <summary>The identifier <see cref="PopUpManager.GetPanel"/> finds the panel by.</summary>
    public virtual string panelID => "";

    public void PopUp(bool autoClose, bool hasModal, float alpha) => PopUpManager.AddPopUp(SceneObject, autoClose, hasModal, alpha, null);

    public void PopUpWithClose(LuaFunctionRef? onClose, bool autoClose, bool hasModal, float alpha) =>
        PopUpManager.AddPopUp(SceneObject, autoClose, hasModal, alpha, onClose);

    public void RemovePopUp() => PopUpManager.RemovePopUp(SceneObject);

    public void Close() => PopUpManager.RemovePopUp(SceneObject);

    public void RemovePopUpDirect() => PopUpManager.RemovePopUpDirect(SceneObject);
}
