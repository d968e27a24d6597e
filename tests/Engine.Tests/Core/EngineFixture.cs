using scenelib;

namespace Engine.Tests.Core;

/// <summary>A fresh world on a fake clock that moves one fixed step (0.02 s) per frame.</summary>
public sealed class EngineFixture
{
    public readonly World World = World.Reset();
    public readonly FakeClock Clock = new(0.02);
    public readonly EngineLoop Loop;
    public readonly MemoryLogSink Log = new();

    public EngineFixture()
    {
        Loop = new EngineLoop(World, Clock);
        scenelib.Log.AddSink(Log);
        LifecycleRecorder.Journal.Clear();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }
}
