/*
 * Puts questions to the person through a queue held by one persistent panel. Ask wraps its
 * arguments in a ChoiceQuestion and enqueues it; the panel's OnGui draws the head of the queue,
 * and a click removes it and calls its callback with the button's index. The answer therefore
 * comes from a later GUI pass, not from Ask itself.
 */
using scenelib;

namespace Platform.Dialogs;

/// <summary>
/// The in-window form of <see cref="IChoicePrompt"/>: a centred panel drawn in the immediate-mode pass with the title,
/// the message and one button per choice. Questions asked while one is shown wait their turn.
/// </summary>
public sealed class ChoiceDialog : IChoicePrompt
{
    public void Ask(string title, string message, IReadOnlyList<string> choices, Action<int> answered)
    {
        // An empty list is refused because OnGui divides by the number of choices, and such a
        // question could never be answered or leave the queue.
        ArgumentOutOfRangeException.ThrowIfZero(choices.Count);
        // The choices are copied, so a caller changing its list afterwards does not alter the
        // buttons or their indices.
        ChoiceDialogPanel.Find().Enqueue(new ChoiceQuestion(title, message, choices.ToArray(), answered));
    }
}

internal sealed record ChoiceQuestion(string Title, string Message, string[] Choices, Action<int> Answered);

/// <summary>The component that shows the questions, on one persistent object of the world.</summary>
internal sealed class ChoiceDialogPanel : ScriptBehaviour, IGuiDrawer
{
    private const string ObjectName = "PlatformDialog";
    private const float Width = 560, Height = 260, ButtonHeight = 56, Margin = 20;

    private static readonly GuiStyle Shade = new() { Background = new Color(0, 0, 0, 0.55f) };
    private static readonly GuiStyle Title = new() { FontSize = 24, Alignment = TextAnchor.UpperCenter, WordWrap = true };
    private static readonly GuiStyle Message = new() { FontSize = 20, Alignment = TextAnchor.UpperCenter, WordWrap = true };

    /// <summary>
    /// Held by the panel rather than by ChoiceDialog, so separate dialogs that find the same panel
    /// share one order of questions.
    /// </summary>
    private readonly Queue<ChoiceQuestion> _questions = new();

    public static ChoiceDialogPanel Find()
    {
        var panel = SceneObject.FindFirstOfType<ChoiceDialogPanel>();
        if (panel != null) return panel;
        var owner = new SceneObject(ObjectName);
        DontDestroyOnLoad(owner);
        return owner.AddComponent<ChoiceDialogPanel>();
    }

    public void Enqueue(ChoiceQuestion question) => _questions.Enqueue(question);

    protected override void OnEnable() => Gui.AddDrawer(this);

    protected override void OnDisable() => Gui.RemoveDrawer(this);

    public void OnGui()
    {
        // Peeking leaves the question at the head, so it is drawn again on each pass until a
        // button is clicked.
        if (!_questions.TryPeek(out var question)) return;
        Gui.Box(new Rect(0, 0, Screen.Width, Screen.Height), "", Shade);
        var panel = new Rect((Screen.Width - Width) / 2, (Screen.Height - Height) / 2, Width, Height);
        Gui.Box(panel, "");
        Gui.Label(new Rect(panel.X + Margin, panel.Y + Margin, Width - 2 * Margin, 36), question.Title, Title);
        Gui.Label(new Rect(panel.X + Margin, panel.Y + Margin + 44, Width - 2 * Margin, Height - 3 * Margin - 44 - ButtonHeight), question.Message, Message);
        int count = question.Choices.Length;
        // The buttons share what is left after a margin on both sides and between them: three
        // choices give (560 - 80) / 3 = 160 each, four give 115.
        float buttonWidth = (Width - Margin * (count + 1)) / count;
        for (int i = 0; i < count; i++)
        {
            var button = new Rect(panel.X + Margin + i * (buttonWidth + Margin), panel.Y + Height - Margin - ButtonHeight, buttonWidth, ButtonHeight);
            if (!Gui.Button(button, question.Choices[i])) continue;
            // Removed before the callback runs, so a callback that throws does not bring the
            // question back, and one that asks again queues behind those already waiting.
            _questions.Dequeue();
            question.Answered(i);
            return;
        }
    }
}
