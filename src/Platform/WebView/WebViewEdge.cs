namespace Platform.WebView;

/// <summary>The edge a web view slides in from or out to.</summary>
public enum WebViewEdge
{
    None = 0,
    Top = 1,
    Left = 2,
    Bottom = 3,
    Right = 4,
}
