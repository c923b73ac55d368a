namespace PlankRacers.Desktop.Rendering;

// The water surface: opaque, drawn after the islands so that the depth test keeps it from the pixels they
// cover. The swell moves its vertices, and its light, the sky's reflection at grazing angles, the fog and
// where the view ray meets the bottom are all worked out per vertex; per pixel it adds the sun's glint and
// shows the picture on the bottom: the one texture read (a water with a texture of its own reads that
// instead, drifting, and hides what lies below). Triangles near an island also draw foam, from a picture of
// the distance to the shore baked once a scene: their second texture read.
internal static partial class Shaders
{
    /// <summary>Reach of the shore foam from an island's edge over the water, metres.</summary>
    public const float FoamReach = 2.2f;

    public const string WaterVertex =
        "#version 330\n" + Lighting +
        """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        uniform vec4 colDiffuse;
        uniform float time;
        uniform int lit;
        uniform vec2 tiling;
        uniform vec3 fogColor;
        uniform int surfaceTextured; // 1: texture0 is the water's own picture, not the bottom's
        // The picture on the bottom: its centre, its axes scaled to the unit square, its texture rectangle.
        uniform vec3 bottomCenter;
        uniform vec3 bottomU;
        uniform vec3 bottomV;
        uniform vec4 bottomRect;
        // The distance to the shore: a picture over the islands' surroundings, its corner and scale.
        uniform vec2 shoreOrigin;
        uniform vec2 shoreScale;
        out vec2 fragPicture;     // where texture0 is read
        out vec2 fragShoreUv;
        out vec4 fragNormal;      // w: how much of the bottom picture shows (0 beyond its edges)
        out vec3 fragHalf;        // halfway between the sun and the eye
        out vec4 fragSurface;     // the lit surface with the sky's reflection, fogged; w: what the fog leaves


        // Gentle swell: a few long waves crossing at angles, well under a tenth of a metre high.
        float wave(vec2 p)
        {
            return 0.045 * sin(dot(p, vec2(0.42, 0.17)) + time * 1.3)
                 + 0.030 * sin(dot(p, vec2(-0.21, 0.53)) + time * 1.7)
                 + 0.015 * sin(dot(p, vec2(0.9, -0.7)) + time * 2.3);
        }

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y += wave(world.xz);
            const float e = 0.5;
            float dx = wave(world.xz + vec2(e, 0.0)) - wave(world.xz - vec2(e, 0.0));
            float dz = wave(world.xz + vec2(0.0, e)) - wave(world.xz - vec2(0.0, e));
            vec3 n = normalize(vec3(-dx / (2.0 * e), 1.0, -dz / (2.0 * e)));
            vec3 toEye = viewPos - world.xyz;
            vec3 view = normalize(toEye);
            vec3 surface = colDiffuse.rgb;
            if (lit == 1)
            {
                surface *= lightAt(n);
                // The sky's reflection, strongest at grazing angles.
                float f = 1.0 - max(dot(n, view), 0.0);
                f *= f;
                surface = mix(surface, skyHorizon, f * f * 0.55);
            }
            float fog = fogAt(world.xyz);
            fragSurface = vec4(mix(surface, fogColor, fog), 1.0 - fog);
            fragHalf = normalize(sunDir + view);

            // Where the view ray through this point meets the bottom's plane. The surface is nearly flat, so this
            // changes linearly across a triangle and can be worked out here rather than per pixel.
            vec3 b = world.xyz - toEye * ((world.y - bottomCenter.y) / max(toEye.y, 1e-3)) - bottomCenter;
            vec2 square = vec2(dot(b, bottomU), dot(b, bottomV));
            fragPicture = surfaceTextured == 1 ? vertexTexCoord * tiling + time * vec2(0.021, 0.034)
                                               : bottomRect.xy + (square + 0.5) * bottomRect.zw;
            // Past the picture's edges the sky shows through (far out, where the fog is thick anyway).
            fragNormal = vec4(n, surfaceTextured == 1 ? 0.0 : step(max(abs(square.x), abs(square.y)), 0.5));
            fragShoreUv = (world.xz - shoreOrigin) * shoreScale;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>The water's fragment stage; <paramref name="shore"/> adds the foam.</summary>
    public static string WaterFragment(bool shore) =>
        "#version 330\n" + (shore ? "#define SHORE\n" : "") +
        """
        in vec2 fragPicture;
        in vec2 fragShoreUv;
        in vec4 fragNormal;
        in vec3 fragHalf;
        in vec4 fragSurface;
        uniform vec4 colDiffuse;   // the surface colour; alpha: how much of the bottom it hides
        uniform int lit;
        uniform float time;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform sampler2D texture0;
        uniform vec4 bottomTint;
        uniform int surfaceTextured;
        uniform sampler2D shoreMap;
        uniform vec2 shoreRange;   // the distances a texel's 0 and 1 stand for, metres
        out vec4 finalColor;

        void main()
        {
            vec4 picture = texture(texture0, fragPicture);
            // Everything below is fogged already: what it adds is scaled by what the fog leaves.
            float clear = fragSurface.w;
            vec3 color = surfaceTextured == 1 ? fragSurface.rgb * picture.rgb : fragSurface.rgb;
            float alpha = colDiffuse.a;
            if (lit == 1)
            {
                // The sun's glint: (1 - 22.5 (1 - s))^4 follows s^90 closely and costs three multiplies.
                float s = max(dot(normalize(fragNormal.xyz), normalize(fragHalf)), 0.0);
                float g = max(1.0 - 22.5 * (1.0 - s), 0.0);
                g *= g;
                color += sunColor * (g * g * 0.6 * clear);
            }
        #ifdef SHORE
            // Foam where the water meets an island: a bright rim and broken bands that drift outwards,
            // fading over two metres.
            float d = mix(shoreRange.x, shoreRange.y, texture(shoreMap, fragShoreUv).r);
            float rim = 1.0 - smoothstep(0.25, 0.7, d);
            float band = smoothstep(0.45, 0.9, sin(d * 5.0 - time * 2.2 + 4.0) * 0.5 + 0.5);
            float foam = max(rim, band * (1.0 - smoothstep(0.3, 2.2, d)) * 0.8);
            vec3 light = lit == 1 ? min(max(ambient, skyHorizon * 0.3) + sunColor * 0.7, vec3(1.0)) : vec3(1.0);
            color = mix(color, mix(fogColor, vec3(0.96, 0.98, 1.0) * light, clear), foam * 0.9);
            alpha = mix(alpha, 1.0, foam * 0.9);
        #endif

            // What the surface lets through: the bottom picture, the sky beyond its edges.
            vec3 behind = mix(skyHorizon, picture.rgb * bottomTint.rgb, fragNormal.w * bottomTint.a);
            finalColor = vec4(mix(behind, color, alpha), 1.0);
        }
        """;
}
