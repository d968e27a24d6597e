using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.UI;
using ScriptHost;
using ScriptRuntime;
using Stagecraft.Tweening;
using Object = scenelib.Object;

namespace Framework.GameCore.UI;

/// <summary>
/// The process-wide popup stack: each pushed popup gets a canvas sorting order 2 above the last, optionally a modal
/// mask just below it (which can close the top popup on a click), a short open and close animation, a script close
/// callback it owns, and a notice to the scripts' sound module when it closes. Main thread only.
/// </summary>
public static class PopUpManager
{
    public const int DEFAULT_PANEL_ORDER = 100;

    private const float AnimationSeconds = 0.2f;
    private const float ClosedScale = 0.7f;
    private const string SoundNotice = "Sound.RemovePopUp ();";

    private static int _currentPanelOrder = DEFAULT_PANEL_ORDER;
    private static SceneTemplate? _maskTemplate;
    private static readonly List<SceneObject> _popUpObjects = new();
    private static readonly Dictionary<SceneObject, SceneObject?> _maskCache = new();
    private static readonly Dictionary<SceneObject, PopUpPanel?> _twins = new();
    private static readonly Dictionary<SceneObject, LuaFunctionRef> _onCloses = new();
    // Close sequences still running: a popup pushed again before its old sequence ends must not be destroyed by it.
    private static readonly Dictionary<SceneObject, Tween> _closing = new();

    /// <summary>When set, pushed popups and their masks are moved under it.</summary>
    public static SceneObject? Container { get; set; }

    /// <summary>The sorting order of the most recently pushed popup (100 when the stack is empty).</summary>
    public static int CurrentPanelOrder => _currentPanelOrder;

    /// <summary>The registered popups from the bottom to the top.</summary>
    public static IReadOnlyList<SceneObject> PopUps => _popUpObjects;

    public static void Initialize(SceneTemplate? maskTemplate) => _maskTemplate = maskTemplate;

    /// <summary>The modal mask under a registered popup, or null.</summary>
    public static SceneObject? MaskOf(SceneObject popUp) => _maskCache.GetValueOrDefault(popUp);

    public static void AddPopUp(SceneObject popUp, bool autoClose, bool hasModal, float alpha, LuaFunctionRef? onClose)
    {
        ArgumentNullException.ThrowIfNull(popUp);
        if (_popUpObjects.Contains(popUp))
        {
            // Already on the stack: its callback stays; the handle handed over now is ours to drop.
            if (onClose != null && !ReferenceEquals(onClose, _onCloses.GetValueOrDefault(popUp))) Release(onClose);
            return;
        }
        var canvas = popUp.GetComponent<Canvas>() ?? throw new InvalidOperationException("Canvas");
        if (_closing.Remove(popUp, out var closing)) closing.Kill();

        _popUpObjects.Add(popUp);
        // Removals lower the order by one whichever popup leaves, so a new popup could land level with or under a
        // remaining one; it always goes above the highest registered popup.
        _currentPanelOrder = Math.Max(_currentPanelOrder + 2, HighestRegisteredOrder() + 2);
        canvas.OverrideSorting = true;
        canvas.SortingOrder = _currentPanelOrder;
        if (Container != null) popUp.Transform.SetParent(Container.Transform, false);
        _twins[popUp] = popUp.GetComponent<PopUpPanel>();
        if (onClose != null && onClose.IsAlive)
        {
            if (_onCloses.Remove(popUp, out var previous) && !ReferenceEquals(previous, onClose)) Release(previous);
            _onCloses[popUp] = onClose;
        }
        popUp.SetActive(true);
        _maskCache[popUp] = hasModal ? ShowMask(autoClose, alpha) : null;
        PlayOpen(popUp);
    }

    /// <summary>Closes a popup: the mask goes at once, the close callback runs, the close animation plays, the scripts hear of it.</summary>
    public static void RemovePopUp(SceneObject? popUp)
    {
        if (popUp == null || !_twins.ContainsKey(popUp)) return;
        Unregister(popUp);
        if (_onCloses.Remove(popUp, out var onClose))
        {
            // A failing callback must not leave the popup on screen out of reach of every removal, nor its handle held.
            try { onClose.Call(); }
            catch
            {
                Object.Destroy(popUp);
                throw;
            }
            finally { Release(onClose); }
        }
        PlayClose(popUp);
        if (LuaFacadeManager.facade != null) LuaFacadeManager.DoString(SoundNotice);
    }

    /// <summary>Removes a popup at once: no callback (its handle is released), no animation, no notice.</summary>
    public static void RemovePopUpDirect(SceneObject? popUp)
    {
        if (popUp == null || !_twins.ContainsKey(popUp)) return;
        Unregister(popUp);
        if (_onCloses.Remove(popUp, out var onClose)) Release(onClose);
        Object.Destroy(popUp);
    }

    /// <summary>Removes every popup at once, from the top down, releasing their callbacks.</summary>
    public static void RemoveAll()
    {
        _twins.Clear();
        for (int i = _popUpObjects.Count - 1; i >= 0; i--)
        {
            var popUp = _popUpObjects[i];
            if (_maskCache.Remove(popUp, out var mask) && mask != null) Object.Destroy(mask);
            _popUpObjects.RemoveAt(i);
            LowerOrder();
            if (_onCloses.Remove(popUp, out var onClose)) Release(onClose);
            Object.Destroy(popUp);
        }
        foreach (var handle in _onCloses.Values) Release(handle);
        _onCloses.Clear();
        _currentPanelOrder = DEFAULT_PANEL_ORDER;
    }

    /// <summary>The first registered panel whose identifier is <paramref name="panelID"/>, or null.</summary>
    public static PopUpPanel? GetPanel(string panelID)
    {
        foreach (var panel in _twins.Values)
            if (panel != null && panel.panelID == panelID) return panel;
        return null;
    }

    /// <summary>Closes the top popup, whichever mask was clicked.</summary>
    public static void OnClickMask()
    {
        if (_popUpObjects.Count > 0) RemovePopUp(_popUpObjects[^1]);
    }

    /// <summary>Forgets the whole stack without touching its objects (tests start each case from an empty stack).</summary>
    internal static void Reset()
    {
        foreach (var handle in _onCloses.Values) Release(handle);
        _popUpObjects.Clear();
        _maskCache.Clear();
        _twins.Clear();
        _onCloses.Clear();
        _closing.Clear();
        _currentPanelOrder = DEFAULT_PANEL_ORDER;
        _maskTemplate = null;
        Container = null;
    }

    private static SceneObject? ShowMask(bool autoClose, float alpha)
    {
        if (_maskTemplate == null || !_maskTemplate.IsAlive)
        {
            Log.Error("PopUpManager: no mask template; call Initialize at boot");
            return null;
        }
        var mask = _maskTemplate.Instantiate();
        if (autoClose) EventTriggerListener.Get(mask).onClick = OnClickMask;
        if (Container != null) mask.Transform.SetParent(Container.Transform, false);
        mask.SetActive(true);
        var image = mask.Transform.Find("Mask")?.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = image.Color with { A = alpha };
        var canvas = mask.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = _currentPanelOrder - 1;
        }
        return mask;
    }

    private static void PlayOpen(SceneObject popUp)
    {
        var group = popUp.GetComponent<CanvasGroup>();
        if (group == null || popUp.Transform.ChildCount == 0) return;
        group.Alpha = 1;
        var child = popUp.Transform.GetChild(0);
        Tweens.Kill(child);
        child.LocalScale = new Vector3(ClosedScale, ClosedScale, 0);
        child.ScaleTo(1, AnimationSeconds).SetEase(Ease.OutBack);
    }

    private static void PlayClose(SceneObject popUp)
    {
        var group = popUp.GetComponent<CanvasGroup>();
        if (group == null || popUp.Transform.ChildCount == 0)
        {
            Object.Destroy(popUp);
            return;
        }
        var child = popUp.Transform.GetChild(0);
        Tweens.Kill(child);
        var sequence = Tweens.Sequence();
        sequence.Append(child.ScaleTo(ClosedScale, AnimationSeconds).SetEase(Ease.InQuad));
        sequence.Join(group.FadeTo(0, AnimationSeconds).SetEase(Ease.InQuad));
        sequence.OnComplete(() =>
        {
            _closing.Remove(popUp);
            Object.Destroy(popUp);
        });
        _closing[popUp] = sequence;
    }

    private static void Unregister(SceneObject popUp)
    {
        if (!_popUpObjects.Contains(popUp)) return;
        if (_maskCache.Remove(popUp, out var mask) && mask != null) Object.Destroy(mask);
        _twins.Remove(popUp);
        _popUpObjects.Remove(popUp);
        LowerOrder();
    }

    private static void LowerOrder()
    {
        _currentPanelOrder--;
        if (_popUpObjects.Count == 0) _currentPanelOrder = DEFAULT_PANEL_ORDER;
    }

    private static int HighestRegisteredOrder()
    {
        int highest = int.MinValue;
        foreach (var popUp in _popUpObjects)
        {
            var canvas = popUp.GetComponent<Canvas>();
            if (canvas != null && popUp.IsAlive && _twins.ContainsKey(popUp)) highest = Math.Max(highest, canvas.SortingOrder);
        }
        return highest == int.MinValue ? DEFAULT_PANEL_ORDER : highest;
    }

    private static void Release(LuaFunctionRef handle)
    {
        try { handle.Dispose(); }
        catch (Exception e) { Log.Exception(e, "Releasing a popup close callback"); }
    }
}
