namespace scenelib.TextLayout;

/// <summary>One character of a text after markup: its code point and the style the tags around it gave it.</summary>
internal struct StyledChar
{
    public int Codepoint;
    public int Size;
    public bool Bold;
    public bool Italic;
    public Color32 Color;
}
