/*
 * Turns a left click or a submit into one OnClick call while the button is active and
 * interactable. Both go through Press; a submit also plays the pressed look, which a routine then
 * fades back.
 */
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>Raises <see cref="OnClick"/> when clicked with the left button, or submitted while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : EngineEvent
    {
    }

    private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because a listener run by Press may have disabled the button.
        if (!IsActive() || !IsInteractable()) return;
        // Show the press briefly, then fade back to the current state.
        DoStateTransition(SelectionState.Pressed, instant: false);
        StartRoutine(FadeBack());
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A fresh event keeps the clone from sharing the source's listeners.
        _onClick = new ButtonClickedEvent();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }

    private System.Collections.IEnumerator FadeBack()
    {
        float until = Time.UnscaledTime + Colors.FadeDuration;
        while (Time.UnscaledTime < until) yield return null;
        // The state is read after the wait, so a selection change meanwhile is respected.
        DoStateTransition(CurrentSelectionState, instant: false);
    }
}
