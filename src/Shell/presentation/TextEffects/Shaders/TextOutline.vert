#version 330
// The text shader: glyphs whose vertices carry an outline (a positive width in the normal's z and the glyph's atlas
// rectangle in texture coordinates 1 and 2) get a ring of the outline colour; every other vertex draws plainly.
in vec2 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord1;
in vec2 vertexTexCoord2;
in vec2 vertexTexCoord3;
in vec4 vertexColor;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform vec2 screenSize;
out vec2 uv;
out vec4 fill;
flat out vec4 rect;
out vec4 outline;
out vec2 radius;
flat out float outlined;

void main()
{
    uv = vertexTexCoord;
    fill = vertexColor;
    rect = vec4(vertexTexCoord1, vertexTexCoord2);
    outline = vec4(vertexTexCoord3, vertexTangent.zw);
    outlined = vertexNormal.z > 0.0 && all(greaterThan(vertexTexCoord2, vertexTexCoord1)) ? 1.0 : 0.0;
    // The widened corner lies outside the glyph's rectangle by exactly the outline width, in atlas units.
    radius = max(max(vertexTexCoord1 - vertexTexCoord, vertexTexCoord - vertexTexCoord2), vec2(0.0));
    gl_Position = vec4(vertexPosition / screenSize * 2.0 - 1.0, 0.0, 1.0);
}
