namespace Platform.Device;

/// <summary>The device's share sheet: offers a text to the person's other applications. Nothing is reported back.</summary>
public interface IShareSheet
{
    void Share(string text);
}
