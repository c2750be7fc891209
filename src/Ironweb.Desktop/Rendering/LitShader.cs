/*
 * Holds the lighting as GLSL source text; nothing here compiles it or sets a uniform. Both vertex
 * stages hand over the same three values, world position, world normal and colour, so either can
 * feed the one fragment stage, and a change to the name or type of one must be made in all three
 * strings. The fragment stage first settles the surface's look, from single uniforms or from a
 * table picked by vertex alpha, then applies pattern, detail, light, glow and fog in that order.
 * Fog comes last, so it also covers highlights and emission.
 */
namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The lighting shader every mesh is drawn with: one directional light, a sky-tinted ambient term,
/// a little specular, procedural patterns from world position, surface detail from the scene's
/// detail texture (laid on from above or from the side, whichever the face looks more towards),
/// emission and distance fog brightened towards the sun.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The fragment shader compares against the bare numbers 1, 2 and 3, so renumbering a constant
    /// here without editing that text silently changes or drops a pattern. Any other value, 0
    /// included, leaves the surface plain. The number arrives as the patternKind uniform or, for
    /// merged meshes, as a float in lookPattern's w, rounded by adding a half: 2.0 becomes int(2.5)
    /// = 2. Stripes alternate with world height, the second colour filling the upper half of each
    /// cell. Checks add the three cell numbers: cell (1,0,0) is odd and takes the second colour,
    /// (1,1,0) is even and keeps the first.
    /// </summary>
    public const int PatternNone = 0;
    public const int PatternStripes = 1;
    public const int PatternChecks = 2;
    public const int PatternPanels = 3;

    /// <summary>
    /// Position and normal leave in world space because the fragment stage measures patterns, view
    /// distance and fog there; only gl_Position goes through mvp. The normal is given w = 0 so that
    /// a translation in matNormal cannot shift it, and is normalised because scaling changes its
    /// length. Colour is passed on untouched, since in a merged mesh its alpha is a look number
    /// rather than an opacity. That alpha is interpolated across the face, so the corners of a
    /// triangle must share one value: corners holding looks 1 and 3 would show look 2 between them.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // Meshes without colours get white from the renderer, so this only tints the game's own meshes.
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same lighting for many copies of one shape and material in one draw: each copy's model
    /// matrix arrives as a per-instance attribute, and the view-projection as the mvp uniform.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // The built-in shapes carry no colours of their own.
            fragColor = vec4(1.0);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For a rotation times a scale, the inverse transpose is the matrix over each axis'
            // squared scale: three dot products a vertex instead of an inverse.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The per-instance model matrix attribute of <see cref="InstancedVertex"/>.</summary>
    public const string InstanceAttribute = "instanceTransform";

    /// <summary>
    /// With lookCount above 0, vertex alpha is an index: 3/255 gives int(3.0 + 0.5) = 3, clamped to
    /// the last look, and opacity comes from baseColor alone. The tables hold 32 entries, so
    /// lookCount must not exceed that. Detail is centred by subtracting 0.5, so mid-grey texels
    /// leave the colour unchanged. The light direction is negated because it points the way the
    /// light travels. The highlight is multiplied by diffuse, so faces turned from the light get
    /// none. For a fog range of 50 to 150, distance 75 gives 0.25, eased to about 0.16; the 0.001
    /// floor prevents division by zero when both ends are equal.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec4 patternColor;
        uniform int patternKind;
        uniform float patternScale;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform sampler2D texture0;
        uniform vec4 detailFlat;
        uniform vec4 detailSteep;
        uniform float detailScale;
        uniform vec3 sunGlow;
        uniform vec2 detailReach;
        // A merged mesh's looks (none when 0): each vertex's alpha picks one; its colour is in the vertex.
        uniform int lookCount;
        uniform vec4 lookPattern[32];
        uniform vec4 lookEmission[32];
        uniform vec4 lookDetailFlat[32];
        uniform vec4 lookDetailSteep[32];
        uniform float lookDetailScale[32];
        out vec4 finalColor;

        float hash(vec3 p)
        {
            return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = baseColor.rgb * fragColor.rgb;
            vec3 second = patternColor.rgb;
            int kind = patternKind;
            float scale = patternScale;
            vec3 glow = emission;
            vec4 flatMix = detailFlat;
            vec4 steepMix = detailSteep;
            float grain = detailScale;
            float alpha = baseColor.a * fragColor.a;
            if (lookCount > 0)
            {
                int look = clamp(int(fragColor.a * 255.0 + 0.5), 0, lookCount - 1);
                second = lookPattern[look].rgb;
                kind = int(lookPattern[look].w + 0.5);
                scale = lookEmission[look].w;
                glow = lookEmission[look].rgb;
                flatMix = lookDetailFlat[look];
                steepMix = lookDetailSteep[look];
                grain = lookDetailScale[look];
                alpha = baseColor.a;
            }
            // A hair inside the surface, so faces lying on a cell boundary do not flicker.
            vec3 p = (fragPosition - n * 0.001) * scale;
            if (kind == 1)
            {
                albedo = mix(albedo, second, step(0.5, fract(p.y)));
            }
            else if (kind == 2)
            {
                float c = mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0);
                albedo = mix(albedo, second, c);
            }
            else if (kind == 3)
            {
                vec3 edge = 0.5 - abs(fract(p) - 0.5);
                // Seams run only across the face: the axis along the normal does not count.
                edge += abs(n) * 4.0;
                float d = min(edge.x, min(edge.y, edge.z));
                float seam = 1.0 - smoothstep(0.02, 0.045, d);
                albedo *= 0.94 + 0.12 * hash(floor(p));
                albedo = mix(albedo, second, seam);
            }

            // Past the detail's reach its smallest copies are plain grey anyway: no texture read there.
            float distance = length(viewPos - fragPosition);
            float detailFade = 1.0 - smoothstep(detailReach.x, detailReach.y, distance);
            if (grain > 0.0 && detailFade > 0.0)
            {
                vec3 facing = abs(n);
                vec2 uv = facing.y >= max(facing.x, facing.z) ? fragPosition.xz : (facing.x >= facing.z ? fragPosition.zy : fragPosition.xy);
                vec4 layers = texture(texture0, uv * grain) - 0.5;
                vec4 mixFor = mix(steepMix, flatMix, smoothstep(0.72, 0.88, facing.y));
                albedo *= max(0.0, 1.0 + 2.0 * detailFade * dot(layers, mixFor));
            }

            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 color = albedo * (ambient + lightColor * diffuse);
            vec3 toView = normalize(viewPos - fragPosition);
            vec3 halfway = normalize(toView + toLight);
            color += lightColor * pow(max(dot(n, halfway), 0.0), 40.0) * 0.15 * diffuse;
            color += glow;

            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // The haze is lit by the sun behind it: brighter looking towards it, as the sky is there.
            float sunward = max(dot(-toView, toLight), 0.0);
            float sunward2 = sunward * sunward;
            vec3 haze = fogColor + sunGlow * (sunward2 * sunward2 * sunward2);
            finalColor = vec4(mix(color, haze, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;
}
