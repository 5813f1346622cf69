#version 330

// A pulsing glow: mode 1 draws the sprite's silhouette as a soft halo in the glow colour,
// mode 0 draws the sprite itself with the glow colour pulsing through it.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float time;
uniform float mode;
uniform vec4 glowColor;

out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    float pulse = 0.5 + 0.5 * sin(time * 4.0);
    if (mode > 0.5)
    {
        finalColor = vec4(glowColor.rgb, t.a * glowColor.a * (0.30 + 0.45 * pulse)) * fragColor;
    }
    else
    {
        vec3 c = mix(t.rgb, glowColor.rgb, 0.15 + 0.2 * pulse);
        finalColor = vec4(c, t.a) * colDiffuse * fragColor;
    }
}
