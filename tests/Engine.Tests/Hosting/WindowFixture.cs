using Engine.Tests.Rendering;
using scenelib;
using scenelib.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>Opens the window once for the collection, when there is a display; closes it at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? _host;

    public WindowHost Host => _host ??= new WindowHost("engine tests", PatternScene.Width, PatternScene.Height, world: new World());

    public void Dispose() => _host?.Dispose();
}
