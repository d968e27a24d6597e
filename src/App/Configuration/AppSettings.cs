namespace App.Configuration;

/// <summary>Everything the executable can be configured with; the initial values are the compiled defaults.</summary>
public sealed class AppSettings
{
    public string Identifier { get; set; } = "com.shell.game";
    public string AppVersion { get; set; } = "1.0.0";
    public string Title { get; set; } = "Shell";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public ClockKind Clock { get; set; } = ClockKind.Default;
    public string? Screenshot { get; set; }
    public string? DataPath { get; set; }
    public string? PackagedPath { get; set; }
    public int TargetFrameRate { get; set; } = 60;
}
