using scenelib;
using scenelib.Hosting;

namespace Shell.Tests;

/// <summary>Raylib has one window per process: every test that opens it belongs here and shares <see cref="WindowFixture"/>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>Opens the window on first use, when there is a display; closes it at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640, Height = 360;

    private WindowHost? _host;

    public WindowHost Host => _host ??= new WindowHost("shell tests", Width, Height, world: new World());

    public void Dispose() => _host?.Dispose();
}

/// <summary>A table of cases that need a window: skipped, saying why, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run the tests under xvfb-run -a";
    }
}
