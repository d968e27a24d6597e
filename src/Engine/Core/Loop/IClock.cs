namespace scenelib;

/// <summary>A source of seconds for the frame loop.</summary>
public interface IClock
{
    double Now { get; }
}
