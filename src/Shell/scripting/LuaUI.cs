using Framework.GameCore.UI;
using scenelib;
using scenelib.Events;
using scenelib.UI;
using ScriptRuntime;

namespace Framework.GameCore.Lua;

/// <summary>
/// Lets a script bind its functions to the click events of buttons inside a panel, keyed by scene object, with one
/// panel-wide function that runs before every bound click; and pop the panel up or down through the popup stack.
/// The component owns every function handle it stores and releases them when its object is destroyed.
/// </summary>
public sealed class LuaUI : ScriptBehaviour
{
    /// <summary>One click binding: the script function and the listener added to the button's click event.</summary>
    public sealed class CallbackData
    {
        public LuaFunctionRef? callback;
        public EngineAction? actionGroup;
    }

    private LuaFunctionRef? _normalLuaFunction;
    private readonly Dictionary<int, List<CallbackData>> _buttonsClick = new();

    /// <summary>Called with the clicked object before every bound callback; replacing it releases the previous handle.</summary>
    public LuaFunctionRef? normalLuaFunction
    {
        get => _normalLuaFunction;
        set
        {
            if (!ReferenceEquals(_normalLuaFunction, value)) _normalLuaFunction?.Dispose();
            _normalLuaFunction = value;
        }
    }

    /// <summary>Number of objects that have click bindings.</summary>
    public int BoundObjectCount => _buttonsClick.Count;

    public void PopUp() => PopUp(true, true);

    public void PopUp(bool autoCLose, bool hasModal) => PopUp(autoCLose, hasModal, 0.5f);

    /// <summary>Pops up the object's popup panel; nothing without one.</summary>
    public void PopUp(bool autoCLose, bool hasModal, float alpha)
    {
        var panel = Panel();
        if (panel != null) panel.PopUp(autoCLose, hasModal, alpha);
    }

    /// <summary>As <see cref="PopUp(bool, bool, float)"/>; the stack owns <paramref name="onClose"/> from then on (released here when there is no panel).</summary>
    public void PopUpWithClose(LuaFunctionRef? onClose, bool autoCLose = true, bool hasModal = true, float alpha = 0.5f)
    {
        var panel = Panel();
        if (panel != null) panel.PopUpWithClose(onClose, autoCLose, hasModal, alpha);
        else onClose?.Dispose();
    }

    public void RemovePopUp()
    {
        var panel = Panel();
        if (panel != null) panel.RemovePopUp();
    }

    public void RemovePopUpDirect()
    {
        var panel = Panel();
        if (panel != null) panel.RemovePopUpDirect();
    }

    public void AddClick(Transform? trans, LuaFunctionRef? callback) => AddClick(trans == null ? null : trans.SceneObject, callback);

    /// <summary>Binds <paramref name="callback"/> to the object's button; without a button the binding is kept all the same.</summary>
    public void AddClick(SceneObject? go, LuaFunctionRef? callback)
    {
        if (go == null || callback == null || !callback.IsAlive) return;
        if (!_buttonsClick.TryGetValue(go.InstanceId, out var list))
        {
            list = new List<CallbackData>();
            _buttonsClick.Add(go.InstanceId, list);
        }
        var data = new CallbackData { callback = callback };
        data.actionGroup = () => Clicked(go, callback);
        list.Add(data);
        var button = go.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(data.actionGroup);
    }

    public void RemoveClick(Transform? trans, LuaFunctionRef? callback) => RemoveClick(trans == null ? null : trans.SceneObject, callback);

    /// <summary>Removes the first binding of the same script function. The handle passed in is released either way: it only named the function.</summary>
    public void RemoveClick(SceneObject? go, LuaFunctionRef? callback)
    {
        if (go == null || callback == null || !callback.IsAlive) return;
        if (_buttonsClick.TryGetValue(go.InstanceId, out var list))
        {
            int index = list.FindIndex(d => d.callback == callback);
            if (index >= 0)
            {
                var data = list[index];
                var button = go.GetComponent<Button>();
                if (button != null) button.OnClick.RemoveListener(data.actionGroup!);
                data.actionGroup = null;
                data.callback!.Dispose();
                list.RemoveAt(index);
            }
            if (list.Count == 0) _buttonsClick.Remove(go.InstanceId);
        }
        callback.Dispose();
    }

    public void RemoveAllClicks(Transform? trans) => RemoveAllClicks(trans == null ? null : trans.SceneObject);

    /// <summary>Forgets every binding of the object; its button loses every listener added at run time, other owners' included.</summary>
    public void RemoveAllClicks(SceneObject? go)
    {
        if (go == null || !_buttonsClick.Remove(go.InstanceId, out var list)) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.OnClick.RemoveAllListeners();
        Release(list);
    }

    protected override void OnDestroy()
    {
        foreach (var list in _buttonsClick.Values) Release(list);
        _buttonsClick.Clear();
        normalLuaFunction = null;
    }

    private PopUpPanel? Panel() => SceneObject.GetComponent<PopUpPanel>();

    private void Clicked(SceneObject go, LuaFunctionRef callback)
    {
        if (_normalLuaFunction != null && _normalLuaFunction.IsAlive) _normalLuaFunction.Call(go);
        callback.Call(go);
    }

    private static void Release(List<CallbackData> list)
    {
        foreach (var data in list)
        {
            data.actionGroup = null;
            data.callback?.Dispose();
            data.callback = null;
        }
        list.Clear();
    }
}
