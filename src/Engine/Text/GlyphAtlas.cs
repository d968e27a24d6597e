using System.Runtime.InteropServices;

namespace scenelib.TextLayout;

/// <summary>
/// One texture holding the glyph images of a font, packed in shelves. It starts small and doubles when full, up to
/// <see cref="MaxSize"/>; when even that is full it is cleared. Either way <see cref="Generation"/> changes, and texts
/// built against an older generation rebuild. The texture draws from the atlas's own pixels, which are not copied.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private byte[] _pixels;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _dirty;
    private Texture2D? _texture;

    public GlyphAtlas(string name, int initialSize = 256)
    {
        Name = name;
        Size = initialSize;
        _pixels = BlankPixels(initialSize);
    }

    public string Name { get; }

    public int Size { get; private set; }

    /// <summary>Changes whenever existing glyphs moved (growth) or vanished (clearing).</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    public bool TryGet(GlyphKey key, out AtlasGlyph glyph) => _glyphs.TryGetValue(key, out glyph);

    /// <summary>Places a glyph image; false when the atlas had to be cleared to make room (callers then start over).</summary>
    public bool Add(GlyphKey key, GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
        {
            _glyphs[key] = new AtlasGlyph(0, 0, 0, 0, bitmap.Left, bitmap.Top);
            return true;
        }
        int w = bitmap.Width + Padding, h = bitmap.Height + Padding;
        if (w >= MaxSize || h >= MaxSize) throw new ArgumentException($"a {bitmap.Width}x{bitmap.Height} glyph does not fit any atlas");
        bool cleared = false;
        (int X, int Y) at;
        while (!TryPlace(w, h, out at))
        {
            if (Size < MaxSize) Grow();
            else { Clear(); cleared = true; }
        }
        Blit(bitmap, at.X, at.Y);
        _glyphs[key] = new AtlasGlyph(at.X, at.Y, bitmap.Width, bitmap.Height, bitmap.Left, bitmap.Top);
        _dirty = true;
        return !cleared;
    }

    /// <summary>The atlas texture with every glyph added so far.</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture == null || _texture.Width != Size)
            {
                if (_texture != null) Object.DestroyImmediate(_texture);
                _texture = new Texture2D(Name + " atlas", Size, Size, _pixels);
                _dirty = false;
            }
            if (_dirty)
            {
                _texture.Apply();
                _dirty = false;
            }
            return _texture;
        }
    }

    private bool TryPlace(int w, int h, out (int X, int Y) at)
    {
        at = default;
        if (_shelfX + w > Size)
        {
            if (_shelfY + _shelfHeight + h > Size) return false;
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size) return false;
        at = (_shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void Grow()
    {
        int size = Size * 2;
        var pixels = BlankPixels(size);
        for (int row = 0; row < Size; row++)
            _pixels.AsSpan(row * Size * 4, Size * 4).CopyTo(pixels.AsSpan(row * size * 4));
        _pixels = pixels;
        Size = size;
        Generation++;
        _dirty = true;
    }

    private void Clear()
    {
        _glyphs.Clear();
        Blank(_pixels);
        _shelfX = _shelfY = _shelfHeight = 0;
        Generation++;
        _dirty = true;
    }

    private void Blit(GlyphBitmap bitmap, int x, int y)
    {
        for (int row = 0; row < bitmap.Height; row++)
        {
            int dst = ((y + row) * Size + x) * 4 + 3;
            int src = row * bitmap.Width;
            for (int col = 0; col < bitmap.Width; col++, dst += 4) _pixels[dst] = bitmap.Coverage[src + col];
        }
    }

    private static byte[] BlankPixels(int size)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(size * size * 4);
        Blank(pixels);
        return pixels;
    }

    // Transparent white everywhere, so filtering at a glyph's edge blends towards transparent white rather than black.
    private static void Blank(byte[] pixels) => MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
}
