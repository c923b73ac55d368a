using System.Numerics;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The renderer in a real window, on small scenes made for each check and read back pixel by pixel.</summary>
[Collection(WindowTests.Name)]
public class RendererWindowTests
{
    private readonly XDisplay display;

    public RendererWindowTests(XDisplay display) { this.display = display; }

    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    // A camera straight above the origin looking down (+z up the picture), an unlit red material and a
    // black background, so a pixel is either red (a box) or black (nothing).
    private static (Material Mat, Mesh Box) TopView(Runtime rt)
    {
        rt.Graphics.FogDensity = 0f;
        var cam = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>(c => { c.DrawSky = false; c.Background = Color.Black; c.FieldOfView = 60f; });
        cam.Node.Position = new Vector3(0, 20, 0);
        cam.Node.Rotation = MathX.Euler(90f, 0f, 0f);
        return (new Material("Red", Red) { Lit = false }, Mesh.Box());
    }

    private static SceneObject Piece(Runtime rt, Mesh box, Material mat, Vector3 at)
    {
        var o = new SceneObject(rt, "Tile");
        o.Node.Position = at;
        o.Node.LocalScale = new Vector3(2f, 1f, 2f);
        o.Add<MeshRenderer>(r => { r.Mesh = box; r.Material = mat; r.CastShadow = false; });
        return o;
    }

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 150 && c.G < 80 && c.B < 80;
    private static bool IsBlack((byte R, byte G, byte B) c) => c.R < 30 && c.G < 30 && c.B < 30;

    // The pixel a world point on the ground (y 0.5, the boxes' tops) shows in the top view.
    private static (int X, int Y) PixelOf(GlWindow w, Vector3 world)
    {
        var cam = Camera.Main(w.Runtime)!;
        var s = cam.WorldToScreen(world);
        return ((int)s.X, w.Runtime.Screen.Height - 1 - (int)s.Y);
    }

    [SkippableFact]
    public void TilesThatStandStillMergeAndOneThatMovesIsDrawnWhereItWent()
    {
        using var w = new GlWindow(display);
        var rt = w.Runtime;
        var (mat, box) = TopView(rt);
        var tiles = new List<SceneObject>();
        for (int i = 0; i < 5; i++) tiles.Add(Piece(rt, box, mat, new Vector3((i - 2) * 2f, 0, 0)));

        w.Frames(SceneRenderer.StaticAfterFrames + 40);
        Assert.Equal(5, w.Renderer.StaticObjects);
        Assert.True(w.Renderer.StaticDraws >= 1, "no static mesh was drawn");

        // The middle tile rises out of the row and moves up the picture: the very next frame shows it there,
        // and the gap it left.
        var from = tiles[2].Node.Position;
        var to = new Vector3(0, 2f, 6f);
        tiles[2].Node.Position = to;
        var pic = w.Frames(1);
        var (gx, gy) = PixelOf(w, from + new Vector3(0, 0.5f, 0));
        var (nx, ny) = PixelOf(w, to + new Vector3(0, 0.5f, 0));
        Assert.True(IsBlack(pic.At(gx, gy)), $"the gap where the tile was shows {pic.At(gx, gy)}");
        Assert.True(IsRed(pic.At(nx, ny)), $"the tile's new place shows {pic.At(nx, ny)}");
        var (sx, sy) = PixelOf(w, tiles[1].Node.Position + new Vector3(0, 0.5f, 0));
        Assert.True(IsRed(pic.At(sx, sy)), $"the tile beside the gap shows {pic.At(sx, sy)}");

        // Once it has kept still again, it is merged again, still where it went.
        pic = w.Frames(SceneRenderer.StaticAfterFrames + 40);
        Assert.Equal(5, w.Renderer.StaticObjects);
        Assert.True(IsRed(pic.At(nx, ny)) && IsBlack(pic.At(gx, gy)), "the tile went back after merging again");

        // Switched off, it goes at once.
        tiles[4].SetActive(false);
        var (ox, oy) = PixelOf(w, tiles[4].Node.Position + new Vector3(0, 0.5f, 0));
        pic = w.Frames(1);
        Assert.True(IsBlack(pic.At(ox, oy)), $"a switched-off tile still shows: {pic.At(ox, oy)}");
    }

    [SkippableFact]
    public void AReducedRenderScaleStillFillsTheWindowAndIsKeptWithinItsRange()
    {
        using var w = new GlWindow(display);
        var rt = w.Runtime;
        var (mat, box) = TopView(rt);
        // A tile near each corner of the view.
        foreach (var x in new[] { -13f, 13f })
            foreach (var z in new[] { -9f, 9f })
                Piece(rt, box, mat, new Vector3(x, 0, z));

        w.Renderer.RenderScale = 0.5f;
        var pic = w.Frames(2);
        foreach (var x in new[] { -13f, 13f })
            foreach (var z in new[] { -9f, 9f })
            {
                var (px, py) = PixelOf(w, new Vector3(x, 0.5f, z));
                Assert.True(IsRed(pic.At(px, py)), $"the tile at ({x}, {z}) is missing at half scale: {pic.At(px, py)}");
            }
        Assert.True(IsBlack(pic.At(pic.Width / 2, pic.Height / 2)), "the middle of the view is not empty");

        var scales = new[] { (0.1f, 0.25f), (2f, 1f), (float.NaN, 1f), (0.75f, 0.75f) };
        foreach (var (asked, kept) in scales)
        {
            w.Renderer.RenderScale = asked;
            Assert.Equal(kept, w.Renderer.RenderScale);
        }
    }
}
