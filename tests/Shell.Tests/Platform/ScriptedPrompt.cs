using Platform.Dialogs;

namespace Shell.Tests.Platform;

/// <summary>A prompt that a test answers: it keeps the open questions until <see cref="Answer"/> picks a choice by its text.</summary>
internal sealed class ScriptedPrompt : IChoicePrompt
{
    private readonly List<(string Title, IReadOnlyList<string> Choices, Action<int> Answered)> _open = new();

    public int OpenCount => _open.Count;

    public IReadOnlyList<string> Choices => _open[0].Choices;

    public void Ask(string title, string message, IReadOnlyList<string> choices, Action<int> answered) =>
        _open.Add((title, choices, answered));

    public void Answer(string choice)
    {
        var (_, choices, answered) = _open[0];
        _open.RemoveAt(0);
        int index = choices.ToList().IndexOf(choice);
        Assert.True(index >= 0, $"no choice \"{choice}\" in [{string.Join(", ", choices)}]");
        answered(index);
    }
}
