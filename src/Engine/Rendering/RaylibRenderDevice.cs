using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;

namespace scenelib.Rendering;

/// <summary>
/// Draws through Raylib into the window the host opened. Our screen space (origin bottom left, y up) and UVs (origin
/// bottom left of the image) are turned into Raylib's (origin top left, y down) here and nowhere else.
/// Textures are RGBA32, bilinear, clamped at the edges; back faces are drawn. Plain draws go through Raylib's batch;
/// draws with a shader program flush it and go through the program's own vertex buffer.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    private readonly Dictionary<int, (int Width, int Height)> _textures = new();
    private readonly Dictionary<int, RaylibShaderProgram> _programs = new();
    private DrawVertex[] _triangles = new DrawVertex[1024];
    private int _nextProgram = 1;
    private readonly uint _whiteId = Rlgl.GetTextureIdDefault();
    private bool _inFrame;
    private uint _batchTexture;

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba32)
    {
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
        if (!_textures.TryGetValue(id.Value, out var size)) throw RenderChecks.UnknownTexture(id);
        RenderChecks.Region(size.Width, size.Height, x, y, width, height, rgba32);
        // Texture rows are stored top first, as decoded, so region offsets need no flip; UVs are flipped when drawing.
        fixed (byte* data = rgba32)
            Rlgl.UpdateTexture((uint)id.Value, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void DeleteTexture(TextureId id)
    {
        if (!_textures.Remove(id.Value)) return;
        Rlgl.DrawRenderBatchActive(); // draws still batched may sample it
        _batchTexture = 0;
        Rlgl.UnloadTexture((uint)id.Value);
    }

    public ShaderId CreateShader(string name, string vertexGlsl, string fragmentGlsl)
    {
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
    }

    public void BeginFrame(Color clear)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        Rlgl.DisableBackfaceCulling();
        _batchTexture = 0;
    }

    public void SetScissor(RectInt? screenRect)
    {
        RenderChecks.InFrame(_inFrame, nameof(SetScissor));
        _batchTexture = 0; // scissor changes flush the batch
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
        if (program != null) DrawWithProgram(program, glTexture, vertices, indices);
        else DrawPlain(glTexture, vertices, indices);
    }

    private void DrawWithProgram(RaylibShaderProgram program, uint glTexture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        Rlgl.DrawRenderBatchActive(); // what the batch holds was drawn before this
        _batchTexture = 0;
        if (_triangles.Length < indices.Length) _triangles = new DrawVertex[Math.Max(indices.Length, _triangles.Length * 2)];
        for (int i = 0; i < indices.Length; i++) _triangles[i] = vertices[indices[i]];
        program.Draw(glTexture, _triangles.AsSpan(0, indices.Length), Width, Height);
    }

    private void DrawPlain(uint glTexture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        float height = Height;
        if (glTexture != _batchTexture)
        {
            // Raylib's batch gives a new draw the default texture when the mode changes, and a stale mode when the
            // texture changes; starting from an empty batch, Begin then SetTexture leaves exactly (triangles, texture).
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(glTexture);
            _batchTexture = glTexture;
        }
        else Rlgl.Begin(DrawMode.Triangles);
        foreach (var index in indices)
        {
            ref readonly var v = ref vertices[index];
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, 1 - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
        }
        Rlgl.End();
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
        Rlgl.DrawRenderBatchActive();
        _batchTexture = 0;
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

    private static RayColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RayColor(b.R, b.G, b.B, (byte)255);
    }
}
