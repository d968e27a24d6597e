/*
 * Keeps clipboard text in memory, so tests can seed it and inspect copies.
 */
using scenelib;

namespace Engine.Tests.Gui;

public sealed class FakeClipboard(string text) : IClipboard
{
    public string Text { get; private set; } = text;

    public string GetText() => Text;

    public void SetText(string value) => Text = value;
}
