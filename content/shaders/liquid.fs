#version 330

// Fills the sprite's shape from the bottom up to fillLevel, with a moving wavy surface, a
// lighter band along it, a deeper colour towards the bottom and a few rising bubbles.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float fillLevel;
uniform float time;
// The sprite's rectangle on its atlas page: left, top, right, bottom texture coordinates.
uniform vec4 region;
uniform vec4 topColor;
uniform vec4 bottomColor;
uniform vec4 surfaceColor;

out vec4 finalColor;

void main()
{
    vec4 mask = texture(texture0, fragTexCoord);
    vec2 uv = (fragTexCoord - region.xy) / (region.zw - region.xy);
    float h = 1.0 - uv.y;
    float level = clamp(fillLevel, 0.0, 1.0);
    // The waves calm down when the bucket is nearly empty or full, so the liquid never leaves it.
    float amp = 0.022 * smoothstep(0.0, 0.1, level) * (1.0 - smoothstep(0.9, 1.0, level));
    float wave = amp * (0.6 * sin(uv.x * 11.0 + time * 2.4) + 0.4 * sin(uv.x * 23.0 - time * 3.3));
    float surface = level + wave;
    float aa = max(fwidth(h), 0.002);
    float inside = level <= 0.0 ? 0.0 : 1.0 - smoothstep(surface - aa, surface + aa, h);

    float depth = clamp((surface - h) / max(surface, 0.05), 0.0, 1.0);
    vec4 col = mix(topColor, bottomColor, depth);
    float band = 1.0 - smoothstep(0.0, 0.045, surface - h);
    col.rgb = mix(col.rgb, surfaceColor.rgb, band * 0.8);

    // Bubbles: a few small rings rising at their own pace, only below the surface.
    vec2 span = region.zw - region.xy;
    float aspect = span.x / span.y;
    for (int i = 0; i < 5; i++)
    {
        float fi = float(i);
        float x = 0.2 + 0.6 * fract(0.17 + fi * 0.331);
        float speed = 0.10 + 0.06 * fract(fi * 0.618);
        float y = fract(time * speed + fi * 0.37) * surface;
        vec2 d = (uv - vec2(x, 1.0 - y)) * vec2(aspect, 1.0);
        float r = length(d);
        float ring = (1.0 - smoothstep(0.022, 0.03, r)) * smoothstep(0.008, 0.016, r);
        col.rgb = mix(col.rgb, surfaceColor.rgb, ring * 0.7 * step(y + 0.04, surface));
    }

    finalColor = vec4(col.rgb, col.a * inside * mask.a) * colDiffuse * fragColor;
}
