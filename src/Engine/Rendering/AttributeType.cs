namespace scenelib.Rendering;

/// <summary>The GL component types our vertices use; bytes are read as normalised values.</summary>
internal enum AttributeType
{
    UnsignedByte = 0x1401,
    Float = 0x1406,
}
