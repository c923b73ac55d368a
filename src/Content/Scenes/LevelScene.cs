using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// A level scene: the course (islands of ground tiles over the water, a finish line), sky and sun,
/// the camera, the player's racer, the race core with the environments and the canvas with every screen.
/// </summary>
internal static class LevelScene
{
    /// <summary>Height of the top of the ground tiles; the water surface is at 0.</summary>
    public const float GroundTop = 0.2f;

    public static void Build(Runtime rt, int scene, ContentAssets assets)
    {
        var islands = CourseLayout.For(scene);
        BuildLight(rt);
        BuildWater(rt, assets);
        BuildCourse(rt, islands, assets);
        var finish = BuildFinish(rt, CourseLayout.Finish(islands), assets);
        var player = BuildPlayer(rt, assets);
        BuildCamera(rt, player.Node.Position);

        new SceneObject(rt, "GameManager").Add<GameManager>(g =>
        {
            g.Enviroments = assets.Enviroments;
            g.TilesMat = assets.TilesMat;
            g.CoinCollect_sfx = assets.CoinCollect_sfx;
            g.Crown = assets.CrownTemplate;
            g.StartLevel = 1;
            g.WayPoints = CourseLayout.WayPoints(islands);
            g.PlatformLength = 1f;
        });
        new SceneObject(rt, "PlatformUpgrade").Add<PlatformUpgrade>(u => u.Key = "StartPlatforms");
        LevelScreens.Build(rt, assets);
        _ = finish;
    }

    private static void BuildLight(Runtime rt)
    {
        var sun = new SceneObject(rt, "Directional Light");
        sun.Node.Rotation = MathX.Euler(52f, -35f, 0f);
        sun.Add<Light>(l => { l.Color = Color.FromHex("#FFF4E0"); l.Intensity = 1.4f; l.ShadowStrength = 0.5f; });
    }

    private static void BuildWater(Runtime rt, ContentAssets assets)
    {
        var water = new SceneObject(rt, "Water");
        water.Node.Position = new Vector3(0, 0, 60);
        water.Add<MeshRenderer>(r => { r.Mesh = assets.WaterSurface; r.Material = assets.WaterMat; r.CastShadow = false; });
    }

    private static void BuildCourse(Runtime rt, Island[] islands, ContentAssets assets)
    {
        var course = new SceneObject(rt, "Course");
        float t = CourseLayout.Tile;
        for (int n = 0; n < islands.Length; n++)
        {
            var isle = islands[n];
            var holder = new SceneObject(rt, "Island " + n, course.Node);
            for (int z = 0; z < isle.LengthTiles; z++)
                for (int x = 0; x < isle.WidthTiles; x++)
                {
                    var tile = new SceneObject(rt, "GroundTile", holder.Node) { Tag = "Ground" };
                    float px = isle.X + (x - (isle.WidthTiles - 1) * 0.5f) * t;
                    tile.Node.Position = new Vector3(px, GroundTop - 0.5f, isle.StartZ + (z + 0.5f) * t);
                    tile.Node.LocalScale = new Vector3(t, 1f, t);
                    tile.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.TilesMat; r.CastShadow = false; });
                }
        }
    }

    private static SceneObject BuildFinish(Runtime rt, Vector3 at, ContentAssets assets)
    {
        var line = new SceneObject(rt, "FinishLine");
        line.Node.Position = at;
        line.Add<FinishLine>();
        var strip = new SceneObject(rt, "Strip", line.Node);
        strip.Node.LocalPosition = new Vector3(0, GroundTop + 0.02f, 0);
        strip.Node.LocalScale = new Vector3(10f, 0.04f, 1.2f);
        strip.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.FinishMat; r.CastShadow = false; });
        foreach (float side in new[] { -5.4f, 5.4f })
        {
            var post = new SceneObject(rt, "Post", line.Node);
            post.Node.LocalPosition = new Vector3(side, GroundTop + 1.5f, 0);
            post.Node.LocalScale = new Vector3(0.35f, 3f, 0.35f);
            post.Add<MeshRenderer>(r => { r.Mesh = assets.Cylinder; r.Material = assets.GoldMat; });
        }
        var banner = new SceneObject(rt, "Banner", line.Node);
        banner.Node.LocalPosition = new Vector3(0, GroundTop + 3.1f, 0);
        banner.Node.LocalScale = new Vector3(11f, 0.7f, 0.2f);
        banner.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.FinishMat; });
        return line;
    }

    private static PlayerController BuildPlayer(Runtime rt, ContentAssets assets)
    {
        var racer = new SceneObject(rt, "Player") { Tag = "Player" };
        racer.Node.Position = new Vector3(0, GroundTop, 2f);
        var graphics = new SceneObject(rt, "Graphics", racer.Node);
        Part(rt, graphics, "Body", assets.Capsule, assets.BodyMat, new Vector3(0, 0.72f, 0), new Vector3(0.8f, 0.72f, 0.8f));
        Part(rt, graphics, "Head", assets.Sphere, assets.SkinMat, new Vector3(0, 1.6f, 0), new Vector3(0.62f));
        var eyes = new Material("Eyes", Color.FromHex("#1D2B53"));
        Part(rt, graphics, "Eye L", assets.Sphere, eyes, new Vector3(-0.13f, 1.66f, 0.27f), new Vector3(0.1f));
        Part(rt, graphics, "Eye R", assets.Sphere, eyes, new Vector3(0.13f, 1.66f, 0.27f), new Vector3(0.1f));
        var crownPoint = new SceneObject(rt, "CrownPoint", racer.Node);
        crownPoint.Node.LocalPosition = new Vector3(0, 1.95f, 0);

        var tag = Ui.WorldCanvas(racer.Node, "NameTag", new Vector2(320, 60), 0.01f);
        tag.Node.LocalPosition = new Vector3(0, 2.6f, 0);
        // A dark pill keeps the name readable over the brightest ground.
        var pill = UiStyle.Panel(tag, "Back", UiStyle.Glass, new Vector2(0.5f, 0.5f), new Vector2(250, 56), Vector2.Zero, 28);
        pill.RaycastTarget = false;
        var name = UiStyle.Label(pill, "Name", UIManager.DefaultPlayerName, 38, Color.White);
        name.Rect!.Stretch(16, 0, 16, 0);

        return racer.Add<PlayerController>(p =>
        {
            p.Graphics = graphics.Node;
            p.CrownPoint = crownPoint.Node;
            p.PlayerName_txt = name;
            p.Name_txt = name;
        });
    }

    private static void Part(Runtime rt, SceneObject parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale)
    {
        var o = new SceneObject(rt, name, parent.Node);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = scale;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
    }

    private static void BuildCamera(Runtime rt, Vector3 player)
    {
        var cam = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        cam.Node.Position = player + new Vector3(0, 7.5f, -8f);
        cam.Node.LookAt(player + new Vector3(0, 0.2f, 2.5f));
        cam.Add<Camera>(c => { c.FieldOfView = 55f; c.Far = 400f; });
        cam.Add<CameraController>();
    }
}
