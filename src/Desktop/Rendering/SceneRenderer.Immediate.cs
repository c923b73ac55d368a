/*
 * Draws blended quads in world space through Raylib's batch: dark blobs under shadow casters, then
 * sprites and particles, which share one quad helper. The shadows read the caster and receiver
 * boxes that the frame's collecting pass leaves behind, and the quads read the camera's position
 * and axes, so both must be current before these methods run. Each method turns off depth writes
 * and backface culling, queues its quads, flushes them and only then restores the state, because
 * queued vertices are drawn with the state in force at the flush.
 */
using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using EColor = PlankRacers.Engine.Color;
using ETexture = PlankRacers.Engine.Texture;

namespace PlankRacers.Desktop.Rendering;

// Camera-facing and ground-hugging quads drawn through Raylib's batched immediate mode: blob
// shadows, sprites and particles. Each group flushes the batch before render state changes back.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>How far above the surface a blob shadow lies, in metres (clear of depth fighting).</summary>
    private const float ShadowLift = 0.025f;

    /// <summary>
    /// Parallel scratch arrays kept between frames, so they must grow together. Sorting moves the
    /// keys and order entries; the sprites stay where they were gathered and are reached through
    /// the order.
    /// </summary>
    private SpriteRenderer[] sprites = new SpriteRenderer[16];
    private float[] spriteKeys = new float[16];
    private int[] spriteOrder = new int[16];

    private Matrix4x4 WorldMatrix(MeshRenderer r, float alpha) => Interpolation.WorldMatrix(r, alpha);

    /// <summary>Draws the blob shadows that fall on land (before the water, which then hides the parts that
    /// hang over it) or those that fall on the water (after it, as faint as the surface lets them through).</summary>
    private void DrawShadows(Light? sun, bool onWater)
    {
        // Leaves before any render state is touched, so there is nothing to restore.
        if (casterCount == 0 || receiverCount == 0) return;
        float strength = sun != null ? MathX.Clamp01(sun.ShadowStrength) : 0.5f;
        if (strength <= 0f) return;

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(cache.Get(blob).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < casterCount; i++)
        {
            var (min, max) = casters[i];
            float cx = (min.X + max.X) * 0.5f, cz = (min.Z + max.Z) * 0.5f;
            // Stays at negative infinity when no surface lies under the box's centre. Only that
            // centre point is tested, so a blob falls whole on the highest surface found there,
            // even where it overhangs the edge.
            float top = float.NegativeInfinity;
            bool water = false;
            for (int k = 0; k < receiverCount; k++)
            {
                var (rmin, rmax) = receivers[k];
                if (cx < rmin.X || cx > rmax.X || cz < rmin.Z || cz > rmax.Z) continue;
                // A surface counts when it is below the caster's base (a little overlap allowed).
                if (rmax.Y > min.Y + 0.1f * (max.Y - min.Y) + 0.05f) continue;
                if (rmax.Y > top) { top = rmax.Y; water = receiverIsWater[k]; }
            }
            // Both passes repeat the same search, and this test gives a caster to just one of
            // them, by the kind of its highest surface.
            if (float.IsNegativeInfinity(top) || water != onWater) continue;

            float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.75f;
            float height = MathF.Max(0f, min.Y - top);
            // For a box 2 wide the radius is 1.5, so the shadow is full on the surface, half as
            // strong at 3.75 above it and gone at 7.5.
            float fade = MathX.Clamp01(1f - height / (1.5f + radius * 4f));
            byte a = (byte)(255f * MathX.Clamp01(strength * 1.1f) * fade * (water ? shadowThroughWater : 1f));
            if (a == 0) continue;
            float y = top + ShadowLift;
            // Flushes early when four more vertices would not fit, then carries on with the same
            // mode and texture, so a quad is never split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(cx - radius, y, cz + radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(cx - radius, y, cz - radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(cx + radius, y, cz - radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cx + radius, y, cz + radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws the sprites far first. Those under the water are left out: the opaque water shows the
    /// bottom picture itself.</summary>
    private void DrawSprites(RenderSettings g)
    {
        var list = g.SpriteRenderers;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Sprite == null || !s.IsActiveAndEnabled || UnderWater(s)) continue;
            if (n == sprites.Length)
            {
                Array.Resize(ref sprites, n * 2); Array.Resize(ref spriteKeys, n * 2); Array.Resize(ref spriteOrder, n * 2);
            }
            sprites[n] = s;
            // Negated so that the ascending sort puts the farthest first: distances 2 and 5 give
            // -4 and -25. With depth writes off, this order alone decides which sprite blends over
            // which.
            spriteKeys[n] = -Vector3.DistanceSquared(s.Node.Position, cameraPos);
            spriteOrder[n] = n;
            n++;
        }
        if (n == 0) return;
        Array.Sort(spriteKeys, spriteOrder, 0, n);

        Rlgl.DisableDepthMask();
        // A sprite that is not a billboard can be seen from behind, where culling would drop it.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < n; i++)
        {
            var s = sprites[spriteOrder[i]];
            var sprite = s.Sprite!;
            var tex = sprite.Texture;
            float ppu = s.PixelsPerUnit > 0f ? s.PixelsPerUnit : 100f;
            var scale = s.Node.LossyScale;
            // 50 pixels at 100 per unit and a scale of 2 make a quad 1 unit wide.
            float w = sprite.Width / ppu * scale.X, h = sprite.Height / ppu * scale.Y;
            Vector3 right, up;
            if (s.Billboard) { right = cameraRight; up = cameraUp; }
            else { right = s.Node.Right; up = s.Node.Up; }
            // Turns the pixel rectangle into texture fractions: X 32 and width 16 in a 64-wide
            // texture give 0.5 to 0.75.
            float u0 = (float)sprite.X / tex.Width, u1 = (float)(sprite.X + sprite.Width) / tex.Width;
            float v0 = (float)sprite.Y / tex.Height, v1 = (float)(sprite.Y + sprite.Height) / tex.Height;
            Quad(cache.Get(tex).Id, s.Node.Position, right * (w * 0.5f), up * (h * 0.5f), s.Color, u0, v0, u1, v1);
            // Drops the reference so the scratch array does not keep a removed renderer alive.
            sprites[spriteOrder[i]] = null!;
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Particles are not sorted by distance; within a pass they blend in list order.
    /// </summary>
    private void DrawParticles(Runtime runtime)
    {
        var system = runtime.GetSystem<ParticleSystem>();
        if (system == null) return;
        var effects = system.Effects;
        if (effects.Count == 0) return;

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Alpha-blended effects first, then the glowing ones on top.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int e = 0; e < effects.Count; e++)
            {
                var effect = effects[e];
                if (effect.Additive != additive) continue;
                var live = effect.LiveParticles;
                if (live.Length == 0) continue;
                uint texId = cache.Get(effect.Texture ?? dot).Id;
                for (int i = 0; i < live.Length; i++)
                {
                    ref readonly var p = ref live[i];
                    float half = p.Size * 0.5f;
                    Vector3 right = cameraRight, up = cameraUp;
                    if (p.Rotation != 0f)
                    {
                        // Turns both axes in the camera plane: at 90 degrees right becomes up and
                        // up becomes minus right. The tuple assignment computes both from the old
                        // values.
                        float a = p.Rotation * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
                        (right, up) = (right * c + up * s, up * c - right * s);
                    }
                    Quad(texId, p.Position, right * half, up * half, p.Color, 0, 0, 1, 1);
                }
            }
            // Flushed inside the loop so each pass is drawn with its own blend mode.
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // One textured quad centred on c with half-axes r (right) and u (up); v0 is the top of the picture.
    private static void Quad(uint texture, Vector3 c, Vector3 r, Vector3 u, EColor color, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var (cr, cg, cb, ca) = color.ToBytes();
        Rlgl.Color4ub(cr, cg, cb, ca);
        // Corners run counter-clockwise from the top left, and the texture coordinates below must
        // keep the same order.
        Vector3 tl = c - r + u, bl = c - r - u, br = c + r - u, tr = c + r + u;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }
}
