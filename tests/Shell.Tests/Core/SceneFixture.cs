using scenelib;

namespace Shell.Tests.Core;

/// <summary>A fresh current world on a fake clock; <see cref="Frame"/> runs one frame (and its deferred destructions).</summary>
public sealed class SceneFixture
{
    public readonly World World = World.Reset();
    public readonly EngineLoop Loop;

    public SceneFixture() => Loop = new EngineLoop(World, new FakeClock(0.02));

    public void Frame() => Loop.RunFrame();
}
