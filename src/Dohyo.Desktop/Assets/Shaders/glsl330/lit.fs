// The host prepends the #version line.
in vec3 fragPosition;
in vec3 fragNormal;
out vec4 finalColor;

uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 lightDir;        // the direction the light travels, normalised
uniform vec3 lightColor;
uniform vec3 skyColor;        // ambient from above
uniform vec3 groundColor;     // ambient from below
uniform vec3 fogColor;
uniform vec2 fogRange;        // distance where fog starts, distance where it is total
uniform vec3 surface;         // specular strength, shininess, emission
uniform vec4 casters[8];      // feet position (xyz) and radius (w) of each contact shadow
uniform int casterCount;
uniform vec3 vignette;        // screen width, screen height, strength

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toLight = -lightDir;
    float ndl = dot(n, toLight);
    // Wrapped diffuse keeps the shadow side of round figures readable.
    float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);

    float shadow = 1.0;
    vec2 lean = lightDir.xz / max(-lightDir.y, 0.35);
    for (int i = 0; i < 8; i++)
    {
        if (i >= casterCount) break;
        vec4 c = casters[i];
        float above = fragPosition.y - c.y;
        if (above < 0.06)
        {
            vec2 centre = c.xz + lean * c.w * 0.35;
            float d = length(fragPosition.xz - centre) / c.w;
            float blob = 1.0 - smoothstep(0.35, 1.0, d);
            shadow = min(shadow, 1.0 - 0.6 * blob);
        }
    }

    vec3 albedo = colDiffuse.rgb;
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 toView = normalize(viewPos - fragPosition);
    vec3 halfway = normalize(toLight + toView);
    float spec = pow(max(dot(n, halfway), 0.0), surface.y) * surface.x * step(0.0, ndl);
    float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.22;

    vec3 color = albedo * (ambient * mix(0.55, 1.0, shadow) + lightColor * diffuse * shadow)
               + lightColor * spec * shadow
               + skyColor * rim
               + albedo * surface.z;

    // a soft shoulder above 0.7 keeps lit clay and skin from clipping to flat white; darker tones stay as authored
    vec3 over = max(color - 0.7, 0.0);
    color = min(color, 0.7) + 0.3 * (1.0 - exp(-over / 0.3));

    float dist = length(viewPos - fragPosition);
    float fog = smoothstep(fogRange.x, fogRange.y, dist);
    color = mix(color, fogColor, fog);

    vec2 uv = gl_FragCoord.xy / vignette.xy - 0.5;
    color *= 1.0 - vignette.z * smoothstep(0.3, 0.85, length(uv * vec2(1.0, 0.8)) * 1.35);

    finalColor = vec4(color, colDiffuse.a);
}
