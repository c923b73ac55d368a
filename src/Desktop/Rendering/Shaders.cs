namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// The shaders of ordinary surfaces (GLSL 330). Lighting and fog are worked out per vertex, where the eye
/// cannot tell them from per-pixel work on our soft shapes and flat faces: the vertex stage hands the
/// fragment stage one colour to multiply by the texture and one to add, so a textured pixel costs one
/// texture read and one multiply-add, a plain one nothing at all. Every draw is instanced, one object a
/// draw included: the objects' matrices come from one buffer filled once a frame.
/// </summary>
internal static partial class Shaders
{
    /// <summary>Per-vertex light: a directional sun with a soft wrap-around, a sky/ground ambient and a
    /// fill from the open sky on faces turned from the sun, so no side of anything goes black.</summary>
    public const string Lighting =
        """
        uniform vec3 sunDir;      // towards the sun
        uniform vec3 sunColor;    // colour × intensity
        uniform vec3 ambient;
        uniform vec3 skyHorizon;

        vec3 lightAt(vec3 n)
        {
            float ndl = dot(n, sunDir);
            float up = n.y * 0.5 + 0.5;
            // The open sky always lights a little, even with the ambient switched off.
            vec3 hemi = max(ambient * mix(0.75, 1.1, up), skyHorizon * mix(0.22, 0.34, up));
            vec3 fill = skyHorizon * (0.3 * clamp(-ndl, 0.0, 1.0));
            return hemi + fill + sunColor * clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
        }

        uniform vec3 viewPos;
        uniform float fogDensity;

        // Exponential-squared fog: 0 at the eye, towards 1 far away.
        float fogAt(vec3 world)
        {
            float d = length(viewPos - world) * fogDensity;
            return clamp(1.0 - exp(-d * d), 0.0, 1.0);
        }
        """;

    public const string SurfaceVertex =
        "#version 330\n" + Lighting +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 matViewProj;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec2 tiling;
        uniform int lit;
        out vec2 fragTexCoord;
        out vec4 fragMul;         // × texture
        out vec3 fragAdd;         // + afterwards

        void main()
        {
            mat4 model = instanceTransform;
            // An object's shade (a small lighter or darker step) rides in its matrix's spare row.
            float shade = 1.0 + model[0].w;
            model[0].w = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                // Normals by the cofactor matrix: right for non-uniform scale without an inverse.
                mat3 m = mat3(model);
                vec3 n = normalize(cross(m[1], m[2]) * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y
                                 + cross(m[0], m[1]) * vertexNormal.z);
                light = lightAt(n);
            }
            float fog = fogAt(world.xyz);
            vec4 base = colDiffuse * vertexColor;
            fragMul = vec4(base.rgb * light * (shade * (1.0 - fog)), base.a);
            fragAdd = emission * (1.0 - fog) + fogColor * fog;
            fragTexCoord = vertexTexCoord * tiling;
            gl_Position = matViewProj * world;
        }
        """;

    public const string TexturedFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragMul.rgb + fragAdd, t.a * fragMul.a);
        }
        """;

    public const string PlainFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec3 fragAdd;
        out vec4 finalColor;

        void main() { finalColor = vec4(fragMul.rgb + fragAdd, fragMul.a); }
        """;
}
