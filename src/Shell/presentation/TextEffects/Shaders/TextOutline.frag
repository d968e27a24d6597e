#version 330
in vec2 uv;
in vec4 fill;
flat in vec4 rect;
in vec4 outline;
in vec2 radius;
flat in float outlined;
uniform sampler2D texture0;
out vec4 finalColor;

const int Directions = 8;

// Coverage of the glyph at p, nothing outside its own rectangle (so neighbours in the atlas never bleed in).
float coverage(vec2 p)
{
    if (any(lessThan(p, rect.xy)) || any(greaterThan(p, rect.zw))) return 0.0;
    return texture(texture0, vec2(p.x, 1.0 - p.y)).a;
}

void main()
{
    if (outlined < 0.5)
    {
        finalColor = fill * texture(texture0, vec2(uv.x, 1.0 - uv.y));
        return;
    }
    float inside = coverage(uv);
    float ring = 0.0;
    // Inside the glyph the fill hides the ring; elsewhere the ring is the most ink within the outline's reach.
    for (int i = 0; i < Directions && inside < 0.99 && ring < 0.99; i++)
    {
        float a = 6.2831853 * float(i) / float(Directions);
        vec2 d = vec2(cos(a), sin(a)) * radius;
        ring = max(ring, max(coverage(uv + d), coverage(uv + d * 0.5)));
    }
    float fillA = inside * fill.a;
    float ringA = ring * outline.a * (1.0 - fillA);
    float a = fillA + ringA;
    if (a <= 0.0) discard;
    finalColor = vec4((fill.rgb * fillA + outline.rgb * ringA) / a, a);
}
