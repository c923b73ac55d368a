using System.Numerics;
using PlankRacers.Engine;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop.Rendering;

// Shore foam: the water shader draws a band of foam around each island. Islands are the solid boxes
// tagged "Ground"; their rectangles on the water are gathered once per scene (they do not move) and the
// nearest ones to the camera go to the shader each frame.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Island rectangles the water shader tests per pixel (a uniform array of this size).</summary>
    public const int MaxShores = 16;

    private const string GroundTag = "Ground";

    private Vector4[] islands = new Vector4[32]; // centre x, centre z, half width, half length
    private int islandCount;
    private readonly Vector4[] shores = new Vector4[MaxShores];
    private readonly float[] shoreKeys = new float[MaxShores];
    private int shoreCount;
    private int shoreScene = int.MinValue;
    private bool shoresDirty = true;
    private Runtime? shoreRuntime;
    private readonly List<BoxCollider> boxScratch = new(256);

    /// <summary>Island rectangles found in the current scene (diagnostics and tests).</summary>
    public int IslandCount => islandCount;

    private void UpdateShores(Runtime runtime)
    {
        if (!ReferenceEquals(shoreRuntime, runtime))
        {
            shoreRuntime = runtime;
            runtime.Scenes.Loaded += _ => shoresDirty = true;
            shoresDirty = true;
        }
        if (shoresDirty || shoreScene != runtime.Scenes.ActiveIndex) GatherIslands(runtime);

        // The nearest islands to the camera, in the XZ plane, by distance to their rectangle.
        shoreCount = 0;
        var eye = new Vector2(cameraPos.X, cameraPos.Z);
        for (int i = 0; i < islandCount; i++)
        {
            var r = islands[i];
            var d = Vector2.Max(Vector2.Abs(eye - new Vector2(r.X, r.Y)) - new Vector2(r.Z, r.W), Vector2.Zero);
            float key = d.LengthSquared();
            int at = shoreCount < MaxShores ? shoreCount++ : MaxShores;
            if (at == MaxShores && key >= shoreKeys[MaxShores - 1]) continue;
            if (at == MaxShores) at = MaxShores - 1;
            while (at > 0 && shoreKeys[at - 1] > key) { shores[at] = shores[at - 1]; shoreKeys[at] = shoreKeys[at - 1]; at--; }
            shores[at] = r; shoreKeys[at] = key;
        }
    }

    private void GatherIslands(Runtime runtime)
    {
        shoresDirty = false;
        shoreScene = runtime.Scenes.ActiveIndex;
        islandCount = 0;
        boxScratch.Clear();
        runtime.FindAll(boxScratch);
        foreach (var box in boxScratch)
        {
            if (box.Owner.Tag != GroundTag || box.IsTrigger) continue;
            // The box's footprint on the water, as an axis-aligned rectangle.
            var world = box.Node.WorldMatrix;
            var h = box.Size * 0.5f;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int c = 0; c < 4; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, 0f, (c & 2) == 0 ? -h.Z : h.Z) + box.Center;
                var p = Vector3.Transform(corner, world);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            if (islandCount == islands.Length) Array.Resize(ref islands, islands.Length * 2);
            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            islands[islandCount++] = new Vector4(centre.X, centre.Y, half.X, half.Y);
        }
        boxScratch.Clear();
    }

    private void SetShoreUniforms(Program p)
    {
        if (!p.Valid) return;
        SetShaderValue(p.Shader, p.ShoreCount, shoreCount, Raylib_cs.ShaderUniformDataType.Int);
        if (shoreCount > 0)
            fixed (Vector4* data = shores) SetShaderValueV(p.Shader, p.Shores, data, Raylib_cs.ShaderUniformDataType.Vec4, shoreCount);
    }
}
