namespace scenelib.Rendering;

/// <summary>One <see cref="IRenderDevice.DrawTriangles"/> call as the recording device kept it.</summary>
public readonly record struct RecordedDraw(TextureId Texture, ShaderId Shader, RectInt? Scissor, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);
