using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;

namespace scenelib.Rendering;

/// <summary>
/// Draws through Raylib into the window the host opened. Our screen space (origin bottom left, y up) and UVs (origin
/// bottom left of the image) are turned into Raylib's (origin top left, y down) here and nowhere else.
/// Textures are RGBA32, bilinear, clamped at the edges; back faces are drawn. Every draw is issued at once from a vertex
/// and index buffer of its program's own (plain draws use Raylib's default program), never through Raylib's batch.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    private readonly Dictionary<int, (int Width, int Height)> _textures = new();
    private readonly Dictionary<int, RaylibShaderProgram> _programs = new();
    private RaylibPlainProgram? _plain;
    private int _nextProgram = 1;
    private Hosting.WindowOpening? _opening;
    private uint _whiteId;
    private bool _inFrame;

    public RaylibRenderDevice() { }

    /// <summary>A device for a window that may still be opening: its first use waits for the window.</summary>
    internal RaylibRenderDevice(Hosting.WindowOpening opening) => _opening = opening;

    public int Width
    {
        get
        {
            Ready();
            return Raylib.GetScreenWidth();
        }
    }

    public int Height
    {
        get
        {
            Ready();
            return Raylib.GetScreenHeight();
        }
    }

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba32)
    {
        Ready();
        RenderChecks.Image(width, height, rgba32);
        uint id;
        fixed (byte* data = rgba32)
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} texture");
        var texture = new RayTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[(int)id] = (width, height);
        return new TextureId((int)id);
    }

    public void UpdateTexture(TextureId id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba32)
    {
        Ready();
        if (!_textures.TryGetValue(id.Value, out var size)) throw RenderChecks.UnknownTexture(id);
        RenderChecks.Region(size.Width, size.Height, x, y, width, height, rgba32);
        // Texture rows are stored top first, as decoded, so region offsets need no flip; UVs are flipped when drawing.
        fixed (byte* data = rgba32)
            Rlgl.UpdateTexture((uint)id.Value, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void DeleteTexture(TextureId id)
    {
        Ready();
        if (!_textures.Remove(id.Value)) return;
        Rlgl.UnloadTexture((uint)id.Value);
    }

    public ShaderId CreateShader(string name, string vertexGlsl, string fragmentGlsl)
    {
        Ready();
        ArgumentException.ThrowIfNullOrEmpty(name);
        var program = RaylibShaderProgram.Compile(name, vertexGlsl, fragmentGlsl);
        if (program == null)
        {
            Log.Warning($"Rendering: the shader \"{name}\" does not compile; it draws plainly.");
            return ShaderId.Plain;
        }
        var id = new ShaderId(_nextProgram++);
        _programs[id.Value] = program;
        return id;
    }

    public void DeleteShader(ShaderId id)
    {
        Ready();
        if (!_programs.Remove(id.Value, out var program)) return;
        program.Dispose();
    }

    /// <summary>
    /// The window's GL context is about to close and takes every texture and program with it: they are forgotten, so a
    /// texture that outlives the window (a shared font atlas, say) deleting its copy later touches no other context.
    /// </summary>
    internal void ForgetContext()
    {
        _textures.Clear();
        _programs.Clear();
        _plain = null;
    }

    public void BeginFrame(Color clear)
    {
        Ready();
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        Rlgl.DisableBackfaceCulling();
    }

    public void SetScissor(RectInt? screenRect)
    {
        RenderChecks.InFrame(_inFrame, nameof(SetScissor));
        if (screenRect is { } r) Raylib.BeginScissorMode(r.X, Height - r.YMax, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    public void DrawTriangles(TextureId texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) =>
        DrawTriangles(texture, ShaderId.Plain, vertices, indices);

    public void DrawTriangles(TextureId texture, ShaderId shader, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        RenderChecks.InFrame(_inFrame, nameof(DrawTriangles));
        if (texture != TextureId.White && !_textures.ContainsKey(texture.Value)) throw RenderChecks.UnknownTexture(texture);
        RaylibShaderProgram? program = null;
        if (shader != ShaderId.Plain && !_programs.TryGetValue(shader.Value, out program)) throw RenderChecks.UnknownShader(shader);
        RenderChecks.Triangles(vertices, indices);
        if (indices.Length == 0) return;

        var glTexture = texture == TextureId.White ? _whiteId : (uint)texture.Value;
        if (program != null) program.Draw(glTexture, vertices, indices, Width, Height);
        else (_plain ??= new RaylibPlainProgram()).Draw(glTexture, vertices, indices, Height);
    }

    public void EndFrame()
    {
        RenderChecks.InFrame(_inFrame, nameof(EndFrame));
        _inFrame = false;
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    public byte[] CaptureFrame(out int width, out int height)
    {
        Ready();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the screen has no transparency
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Waits, the first time, for the window the device draws into; it is open from then on.</summary>
    private void Ready()
    {
        if (_opening == null && _whiteId != 0) return;
        _opening?.EnsureOpen();
        _opening = null;
        _whiteId = Rlgl.GetTextureIdDefault();
    }

    private static RayColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RayColor(b.R, b.G, b.B, (byte)255);
    }
}
