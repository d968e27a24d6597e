namespace App.Configuration;

/// <summary>Which clock drives frame time: the default is real in a window and fake (1/60 s a frame) headless.</summary>
public enum ClockKind
{
    Default,
    Real,
    Fake,
}
