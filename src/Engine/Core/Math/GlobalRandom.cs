namespace scenelib;

/// <summary>
/// The engine's one global uniform generator. Seeding it (<see cref="InitState"/>) makes every draw that follows
/// repeatable, which is what tests and replays rely on. Main thread only, like the rest of the engine.
/// </summary>
public static class GlobalRandom
{
    private static System.Random _generator = new();

    public static void InitState(int seed) => _generator = new System.Random(seed);

    /// <summary><paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : _generator.Next(min, max);

    /// <summary>Both ends inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A number from 0 to 1, both inclusive.</summary>
    public static float Value
    {
        get
        {
            const int Steps = 1 << 24;
            return _generator.Next(0, Steps + 1) / (float)Steps;
        }
    }
}
