namespace Platform.Device;

/// <summary>A desktop has no motor: the vibrations asked for are recorded, the latest last.</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<(long Milliseconds, int Amplitude)> _vibrations = new();

    public IReadOnlyList<(long Milliseconds, int Amplitude)> Vibrations => _vibrations;

    public void Vibrate(long milliseconds, int amplitude)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(milliseconds, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(amplitude, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(amplitude, 255);
        _vibrations.Add((milliseconds, amplitude));
    }
}
