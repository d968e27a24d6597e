namespace Platform.Dialogs;

/// <summary>
/// Asks the person at the device to pick one of a few answers. The answer (the index of the choice) arrives later, on
/// the main thread, never from inside <see cref="Ask"/>.
/// </summary>
public interface IChoicePrompt
{
    void Ask(string title, string message, IReadOnlyList<string> choices, Action<int> answered);
}
