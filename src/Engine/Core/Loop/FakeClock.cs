namespace scenelib;

/// <summary>A clock that moves only when told, or by a fixed amount per frame, for deterministic runs.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(double stepPerRead = 0) => StepPerRead = stepPerRead;

    private double _now;

    /// <summary>Seconds added each time the loop reads the clock (one read per frame); 0 leaves it to <see cref="Advance"/>.</summary>
    public double StepPerRead { get; set; }

    public double Now
    {
        get
        {
            _now += StepPerRead;
            return _now;
        }
    }

    public void Advance(double seconds) => _now += seconds;
}
