// The host prepends the #version line. Every term here runs per pixel on the software renderer too, so the
// math stays lean: no loops with early exits, no pow for the rim, a rational shoulder instead of exp.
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
uniform vec4 casters[4];      // feet position (xyz) and radius (w) of each contact shadow; radius 0 = unused
uniform vec3 vignette;        // view width, view height, strength
uniform vec2 viewOrigin;      // the view's lower left corner in framebuffer pixels
uniform float shadowTop;      // the highest foot level plus a margin: no contact shadow reaches above it

float contact(vec4 c, vec2 lean)
{
    // a soft disc under the feet, pushed a little away from the light; only surfaces at foot level receive it
    vec2 d = (fragPosition.xz - (c.xz + lean * c.w * 0.35)) / max(c.w, 1e-3);
    float blob = 1.0 - smoothstep(0.12, 1.0, dot(d, d));
    float level = step(fragPosition.y, c.y + 0.06) * step(1e-3, c.w);
    return 1.0 - 0.6 * blob * level;
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toLight = -lightDir;
    float ndl = dot(n, toLight);
    // wrapped diffuse keeps the shadow side of round figures readable
    float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);

    // the branches below depend on uniforms or on whole regions of the screen, so the software
    // renderer skips them for entire blocks of pixels: walls and bodies never pay for floor shadows
    float shadow = 1.0;
    if (fragPosition.y < shadowTop)
    {
        vec2 lean = lightDir.xz / max(-lightDir.y, 0.35);
        shadow = min(min(contact(casters[0], lean), contact(casters[1], lean)),
                     min(contact(casters[2], lean), contact(casters[3], lean)));
    }

    vec3 albedo = colDiffuse.rgb;
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 toView = normalize(viewPos - fragPosition);
    float highlight = 0.0;
    if (surface.x > 0.0)
    {
        vec3 halfway = normalize(toLight + toView);
        highlight = pow(max(dot(n, halfway), 0.0), surface.y) * surface.x * step(0.0, ndl);
    }
    float facing = 1.0 - max(dot(n, toView), 0.0);
    float rim = facing * facing * facing * 0.22;

    vec3 color = albedo * (ambient * mix(0.55, 1.0, shadow) + lightColor * diffuse * shadow)
               + lightColor * highlight * shadow
               + skyColor * rim
               + albedo * surface.z;

    // a soft shoulder above 0.7 keeps lit clay and skin from clipping to flat white; darker tones stay as authored
    vec3 over = max(color - 0.7, 0.0);
    color = min(color, 0.7) + over * 0.3 / (over + 0.3);

    float dist = length(viewPos - fragPosition);
    color = mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, dist));

    vec2 uv = ((gl_FragCoord.xy - viewOrigin) / vignette.xy - 0.5) * vec2(1.0, 0.8);
    color *= 1.0 - vignette.z * smoothstep(0.16, 0.6, dot(uv, uv) * 1.8);

    finalColor = vec4(color, colDiffuse.a);
}
