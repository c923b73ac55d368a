namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// The one lit shader (GLSL 330) in two vertex variants, single draws and instanced draws, sharing
/// one fragment stage: a directional sun with soft wrap-around, a sky/ground ambient, material colour
/// × texture with tiling, emission, unlit surfaces, animated water and exponential-squared fog.
/// </summary>
internal static class Shaders
{
    private const string VertexCommon =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        uniform int mode;        // 0 surface, 1 water
        uniform float time;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        // Gentle swell: a few long waves crossing at angles, well under a tenth of a metre high.
        float wave(vec2 p)
        {
            return 0.045 * sin(dot(p, vec2(0.42, 0.17)) + time * 1.3)
                 + 0.030 * sin(dot(p, vec2(-0.21, 0.53)) + time * 1.7)
                 + 0.015 * sin(dot(p, vec2(0.9, -0.7)) + time * 2.3);
        }

        void emit(mat4 model)
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Normals by the cofactor matrix: right for non-uniform scale without an inverse.
            mat3 m = mat3(model);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal);
            if (mode == 1)
            {
                world.y += wave(world.xz);
                float e = 0.5;
                float dx = wave(world.xz + vec2(e, 0.0)) - wave(world.xz - vec2(e, 0.0));
                float dz = wave(world.xz + vec2(0.0, e)) - wave(world.xz - vec2(0.0, e));
                n = normalize(vec3(-dx / (2.0 * e), 1.0, -dz / (2.0 * e)));
            }
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = matViewProj * world;
        }
        """;

    public const string Vertex = VertexCommon +
        """

        uniform mat4 matModel;
        void main() { emit(matModel); }
        """;

    public const string VertexInstanced = VertexCommon +
        """

        in mat4 instanceTransform;
        void main() { emit(instanceTransform); }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec2 tiling;
        uniform int lit;
        uniform int mode;
        uniform float time;
        uniform vec3 sunDir;      // towards the sun
        uniform vec3 sunColor;    // colour × intensity
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 skyHorizon;
        uniform vec4 shores[16];  // island rectangles on the water: centre xz, half size xz
        uniform int shoreCount;
        out vec4 finalColor;

        // Distance from a point on the water to the nearest island's edge, in metres (0 on the shore).
        float shoreDistance(vec2 p)
        {
            float d = 1e4;
            for (int i = 0; i < shoreCount; i++)
            {
                vec2 q = abs(p - shores[i].xy) - shores[i].zw;
                d = min(d, length(max(q, 0.0)) + min(max(q.x, q.y), 0.0));
            }
            return d;
        }

        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 view = toEye / max(dist, 1e-4);
            vec2 uv = fragTexCoord * tiling;
            vec4 tex;
            if (mode == 1)
            {
                vec2 a = uv + time * vec2(0.021, 0.034);
                vec2 b = uv * 1.63 + vec2(0.37, 0.11) - time * vec2(0.027, 0.012);
                tex = mix(texture(texture0, a), texture(texture0, b), 0.5);
            }
            else tex = texture(texture0, uv);
            vec4 base = tex * colDiffuse * fragColor;

            vec3 color = base.rgb;
            vec3 n = normalize(fragNormal);
            if (lit == 1)
            {
                float ndl = dot(n, sunDir);
                float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);  // wrapped: soft terminator
                vec3 hemi = ambient * mix(0.75, 1.1, n.y * 0.5 + 0.5);
                // The open sky always lights a little, even with the ambient switched off, so faces
                // turned from the sun read as shaded rather than black.
                hemi = max(hemi, skyHorizon * mix(0.22, 0.34, n.y * 0.5 + 0.5));
                color = base.rgb * (hemi + sunColor * diffuse);
                if (mode == 1)
                {
                    vec3 h = normalize(sunDir + view);
                    float specular = pow(max(dot(n, h), 0.0), 90.0);
                    float fresnel = pow(1.0 - max(dot(n, view), 0.0), 4.0);
                    color = mix(color, skyHorizon, fresnel * 0.55) + sunColor * specular * 0.6;
                }
            }
            float alpha = base.a;
            if (mode == 1 && shoreCount > 0)
            {
                // Foam where the water meets an island: a bright rim and broken bands that drift
                // outwards, fading over two metres.
                float d = shoreDistance(fragPosition.xz);
                if (d < 2.2)
                {
                    float rim = 1.0 - smoothstep(0.25, 0.7, d);
                    float band = smoothstep(0.45, 0.9, sin(d * 5.0 - time * 2.2 + tex.g * 4.0) * 0.5 + 0.5);
                    float foam = max(rim, band * (1.0 - smoothstep(0.3, 2.2, d)) * 0.8);
                    vec3 light = lit == 1 ? min(max(ambient, skyHorizon * 0.3) + sunColor * 0.7, vec3(1.0)) : vec3(1.0);
                    color = mix(color, vec3(0.96, 0.98, 1.0) * light, foam * 0.9);
                    alpha = mix(alpha, 1.0, foam * 0.9); // foam is opaque on see-through water
                }
            }
            color += emission;
            float fog = 1.0 - exp(-(dist * fogDensity) * (dist * fogDensity));
            color = mix(color, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, alpha);
        }
        """;
}
