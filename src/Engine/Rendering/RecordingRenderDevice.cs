namespace scenelib.Rendering;

/// <summary>
/// The headless device: keeps textures in memory and records each frame's draws, which tests can read back until the
/// next <see cref="BeginFrame"/>. Drawing costs only the copy; <see cref="CaptureFrame"/> rasterises the recorded
/// draws in software, so headless screenshots show what a window would, except that shader programs are not run:
/// their draws come out plain.
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    private readonly Dictionary<int, TextureImage> _textures = new() { [TextureId.White.Value] = TextureImage.White() };
    private readonly List<RecordedDraw> _draws = new();
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private int _vertexCount;
    private int _indexCount;
    private readonly Dictionary<int, string> _shaders = new();
    private int _nextTexture = 1;
    private int _nextShader = 1;
    private RectInt? _scissor;
    private bool _inFrame;

    public RecordingRenderDevice(int width = 1280, int height = 720)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"size {width}x{height} is not positive");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Frames ended with <see cref="EndFrame"/>.</summary>
    public int FramesPresented { get; private set; }

    public Color ClearColor { get; private set; } = Color.Black;

    /// <summary>The draws of the frame in progress, or of the last one until the next frame begins.</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    public int TextureCount => _textures.Count;

    public ReadOnlySpan<DrawVertex> VerticesOf(RecordedDraw draw) => _vertices.AsSpan(draw.FirstVertex, draw.VertexCount);

    /// <summary>The draw's indices, relative to <see cref="VerticesOf"/>.</summary>
    public ReadOnlySpan<int> IndicesOf(RecordedDraw draw) => _indices.AsSpan(draw.FirstIndex, draw.IndexCount);

    public bool HasTexture(TextureId id) => _textures.ContainsKey(id.Value);

    /// <summary>A copy of a texture's pixels, RGBA32, rows top to bottom.</summary>
    public byte[] TexturePixels(TextureId id, out int width, out int height)
    {
        var image = Find(id);
        width = image.Width;
        height = image.Height;
        return (byte[])image.Pixels.Clone();
    }

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba32)
    {
        RenderChecks.Image(width, height, rgba32);
        var id = new TextureId(_nextTexture++);
        _textures[id.Value] = new TextureImage(width, height, rgba32.ToArray());
        return id;
    }

    public void UpdateTexture(TextureId id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba32)
    {
        var image = Find(id);
        RenderChecks.Region(image.Width, image.Height, x, y, width, height, rgba32);
        image.Write(x, y, width, height, rgba32);
    }

    public void DeleteTexture(TextureId id)
    {
        if (id != TextureId.White) _textures.Remove(id.Value);
    }

    public void BeginFrame(Color clear)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        ClearColor = clear;
        _scissor = null;
        _draws.Clear();
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void SetScissor(RectInt? screenRect)
    {
        RenderChecks.InFrame(_inFrame, nameof(SetScissor));
        _scissor = screenRect;
    }

    /// <summary>Programs are remembered by name only; each gets an id of its own.</summary>
    public ShaderId CreateShader(string name, string vertexGlsl, string fragmentGlsl)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = new ShaderId(_nextShader++);
        _shaders[id.Value] = name;
        return id;
    }

    public void DeleteShader(ShaderId id) => _shaders.Remove(id.Value);

    /// <summary>The name a program was created under, or null for the plain way and for deleted programs.</summary>
    public string? ShaderName(ShaderId id) => _shaders.GetValueOrDefault(id.Value);

    public void DrawTriangles(TextureId texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) =>
        DrawTriangles(texture, ShaderId.Plain, vertices, indices);

    public void DrawTriangles(TextureId texture, ShaderId shader, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        RenderChecks.InFrame(_inFrame, nameof(DrawTriangles));
        Find(texture);
        if (shader != ShaderId.Plain && !_shaders.ContainsKey(shader.Value)) throw RenderChecks.UnknownShader(shader);
        RenderChecks.Triangles(vertices, indices);
        if (indices.Length == 0) return;
        EnsureRoom(ref _vertices, _vertexCount + vertices.Length);
        EnsureRoom(ref _indices, _indexCount + indices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        indices.CopyTo(_indices.AsSpan(_indexCount));
        _draws.Add(new RecordedDraw(texture, shader, _scissor, _vertexCount, vertices.Length, _indexCount, indices.Length));
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    public void EndFrame()
    {
        RenderChecks.InFrame(_inFrame, nameof(EndFrame));
        _inFrame = false;
        FramesPresented++;
    }

    public byte[] CaptureFrame(out int width, out int height)
    {
        width = Width;
        height = Height;
        var pixels = new byte[Width * Height * 4];
        SoftwareRasterizer.Clear(pixels, ClearColor);
        foreach (var draw in _draws)
        {
            // Textures are read as they are now; one deleted since its draw was recorded comes out white.
            var image = _textures.GetValueOrDefault(draw.Texture.Value) ?? _textures[TextureId.White.Value];
            SoftwareRasterizer.Draw(pixels, Width, Height, draw.Scissor, image, VerticesOf(draw), IndicesOf(draw));
        }
        return pixels;
    }

    private TextureImage Find(TextureId id) => _textures.TryGetValue(id.Value, out var image) ? image : throw RenderChecks.UnknownTexture(id);

    private static void EnsureRoom<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}
