namespace scenelib;

/// <summary>The preference store refused a value; nothing was changed.</summary>
public sealed class PreferenceWriteException : Exception
{
    public PreferenceWriteException(string message) : base(message) { }
}
