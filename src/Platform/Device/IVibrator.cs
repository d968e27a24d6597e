namespace Platform.Device;

/// <summary>The device's vibration motor.</summary>
public interface IVibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> (1 or more) at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(long milliseconds, int amplitude);
}
