#version 330

in vec3 fragPosition;
in vec3 fragNormal;
#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif

uniform vec4 colDiffuse;

// Direction the light travels, in world space (of length 1), and its colour times intensity.
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec3 emissionColor;

// 1 for lit surfaces, 0 for flat colour.
uniform float lighting;

out vec4 finalColor;

void main()
{
#ifdef TEXTURED
    vec4 base = colDiffuse * texture(texture0, fragTexCoord);
#else
    // Plain white would multiply by exactly 1.
    vec4 base = colDiffuse;
#endif
    vec3 n = normalize(fragNormal);
    vec3 toLight = -lightDirection;

    // Half-Lambert keeps the shadow side from going flat black, so shapes read from every side.
    float wrap = dot(n, toLight) * 0.5 + 0.5;
    float diffuse = wrap * wrap;

    // A little rim light separates silhouettes from a background of similar colour.
    vec3 toEye = normalize(viewPosition - fragPosition);
    // The cube by multiplying: pow() is an exp and a log per pixel, which a software renderer feels.
    float edge = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
    float rim = edge * edge * edge * 0.35;

    vec3 lit = base.rgb * (ambientColor + lightColor * diffuse) + rim * (ambientColor + lightColor) * 0.5;
    vec3 rgb = mix(base.rgb, lit, lighting) + emissionColor;
    finalColor = vec4(rgb, base.a);
}
