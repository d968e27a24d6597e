using System.Numerics;

namespace scenelib.UI;

/// <summary>
/// Where the caret goes in a one-line text component: the x of each character boundary in the text's local space,
/// from the widths of the text's prefixes as the text component would lay them out.
/// </summary>
internal sealed class CaretLayout
{
    private readonly TextGenerator _measure = new();
    private readonly List<float> _edges = new();
    private string? _laidOut;
    private Text? _laidOutFor;
    private int _settingsVersion;

    /// <summary>The x of every caret index 0..length of <paramref name="shown"/>, in <paramref name="text"/>'s local space.</summary>
    public IReadOnlyList<float> Edges(Text text, string shown)
    {
        int version = HashCode.Combine(text.FontSize, text.Font, text.Alignment, text.RectTransform.Rect, text.PixelsPerUnit);
        if (shown == _laidOut && ReferenceEquals(text, _laidOutFor) && version == _settingsVersion) return _edges;
        _laidOut = shown;
        _laidOutFor = text;
        _settingsVersion = version;
        _edges.Clear();
        var settings = text.GetGenerationSettings(Vector2.Zero) with { RichText = false, HorizontalOverflow = HorizontalWrapMode.Overflow };
        float full = Width(shown, settings);
        var rect = text.RectTransform.Rect;
        int column = (int)text.Alignment % 3;
        float left = column switch { 0 => rect.XMin, 1 => rect.Center.X - full / 2, _ => rect.XMax - full };
        for (int i = 0; i <= shown.Length; i++)
        {
            if (i > 0 && i < shown.Length && char.IsLowSurrogate(shown[i])) { _edges.Add(_edges[^1]); continue; }
            _edges.Add(left + (i == shown.Length ? full : Width(shown[..i], settings)));
        }
        return _edges;
    }

    /// <summary>The caret index nearest to the local x.</summary>
    public int IndexAt(Text text, string shown, float x)
    {
        var edges = Edges(text, shown);
        int best = 0;
        for (int i = 1; i < edges.Count; i++)
            if (MathF.Abs(edges[i] - x) < MathF.Abs(edges[best] - x)) best = i;
        return best;
    }

    // Trailing spaces count: measure up to a visible mark, then take the mark away.
    private float Width(string s, in TextGenerationSettings settings)
    {
        if (s.Length == 0) return 0;
        return _measure.GetPreferredWidth(s + "|", settings) - _measure.GetPreferredWidth("|", settings);
    }
}
