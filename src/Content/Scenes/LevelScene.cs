using System.Numerics;
using PlankRacers.Content.Finish;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Rivals;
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
        var course = CourseLayout.For(scene);
        BuildLight(rt);
        BuildWater(rt, assets);
        BuildCourse(rt, course, assets);
        var finish = BuildFinish(rt, course.Finish, assets);
        FinishArea.Build(rt, finish, course, assets);
        ClimbWalls.Build(rt, course, assets);
        var player = BuildPlayer(rt, assets);
        BuildCamera(rt, player);

        var core = new SceneObject(rt, "GameManager").Add<GameManager>(g =>
        {
            g.Enviroments = assets.Enviroments;
            g.TilesMat = assets.TilesMat;
            g.CoinCollect_sfx = assets.CoinCollect_sfx;
            g.Crown = assets.CrownTemplate;
            g.StartLevel = 1;
            g.WayPoints = course.WayPoints;
            g.PlatformLength = 1f;
            g.Cosmetics = assets.Characters;
            g.Platforms = assets.PlankSkins;
        });
        // Computer racers: spawn points beside the player, names, tag pictures, difficulty curves;
        // they are spawned hidden right after the race core is made.
        core.SpawnPositions = RivalSetup.SpawnPoints(rt, PlayerStart);
        RivalSetup.Configure(rt, core, assets);
        core.Owner.Add<RivalSpawn>();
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

    private static void BuildCourse(Runtime rt, Course layout, ContentAssets assets)
    {
        var course = new SceneObject(rt, "Course");
        float t = CourseLayout.Tile;
        for (int n = 0; n < layout.Islands.Length; n++)
        {
            var isle = layout.Islands[n];
            // One solid box per island under its tiles: no seams for racers to catch on.
            var holder = new SceneObject(rt, "Island " + n, course.Node) { Tag = "Ground", Layer = RacerTemplates.GroundLayer };
            float length = isle.LengthTiles * t, width = isle.WidthTiles * t;
            holder.Node.Position = new Vector3(isle.X, GroundTop - 0.5f, isle.StartZ + length / 2f);
            holder.Add<BoxCollider>(c => c.Size = new Vector3(width, 1f, length));
            for (int z = 0; z < isle.LengthTiles; z++)
                for (int x = 0; x < isle.WidthTiles; x++)
                {
                    var tile = new SceneObject(rt, "GroundTile", holder.Node);
                    float px = (x - (isle.WidthTiles - 1) * 0.5f) * t;
                    tile.Node.LocalPosition = new Vector3(px, 0f, -length / 2f + (z + 0.5f) * t);
                    tile.Node.LocalScale = new Vector3(t, 1f, t);
                    tile.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.TilesMat; r.CastShadow = false; });
                }
        }
        foreach (var line in layout.PickUps)
        {
            var at = new Vector3(line.X, GroundTop, line.Z + (line.Rows - 1) * CourseLayout.PieceGap / 2f);
            RacerTemplates.MakePickUpGroup(rt, course.Node, at, 2, line.Rows, assets.Box, assets.PickUpMat);
        }
        foreach (var w in layout.Walls)
        {
            var wall = new SceneObject(rt, "Wall", course.Node) { Tag = "Wall", Layer = RacerTemplates.GroundLayer };
            wall.Node.Position = w.Base + new Vector3(0, w.Size.Y / 2f, 0);
            wall.Add<BoxCollider>(c => c.Size = w.Size);
            var look = new SceneObject(rt, "Look", wall.Node);
            look.Node.LocalScale = w.Size;
            look.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.WallMat; r.CastShadow = false; });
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

    /// <summary>Where the player's racer starts: on the start island, facing +z.</summary>
    public static readonly Vector3 PlayerStart = new(0, GroundTop, -2f);

    private static PlayerController BuildPlayer(Runtime rt, ContentAssets assets)
    {
        var racer = SceneObject.Copy(assets.PlayerTemplate.Owner, PlayerStart, Quaternion.Identity);
        racer.SetActive(true);
        return racer.Get<PlayerController>()!;
    }

    /// <summary>The camera rig: it trails the racer above and behind; its child camera looks down on
    /// the racer, its column and the water ahead. The zoom point widens the view for a tall column.</summary>
    private static void BuildCamera(Runtime rt, PlayerController player)
    {
        var rig = new SceneObject(rt, "CameraRig");
        rig.Node.Position = player.Node.Position + new Vector3(0, 6.5f, -7f);
        var zoom = new SceneObject(rt, "ZoomLocation", rig.Node);
        zoom.Node.LocalPosition = new Vector3(0, 4.5f, -4.5f);
        var cam = new SceneObject(rt, "Main Camera", rig.Node) { Tag = "MainCamera" };
        cam.Node.LocalRotation = MathX.Euler(36f, 0f, 0f);
        cam.Add<Camera>(c => { c.FieldOfView = 55f; c.Far = 400f; });
        rig.Add<ClipPlayer>(p => p.AddClip(CameraPanOut()));
        rig.Add<CameraController>(c =>
        {
            c.RotationLerpSpeed = 5f;
            c.PositionLerpSpeed = 7f;
            c.MaxZoomCount = 50;
            c.ZoomLocation = zoom.Node;
            c.CameraLockSpeed = 4f;
            c.Offset = new Vector3(0, 6.5f, -7f);
        });
        rig.Add<CameraSmoothing>(s => s.Camera = cam.Node);
    }

    // "Camera_PanOut": the view eases back a little as the countdown starts.
    private static AnimationClipData CameraPanOut()
    {
        var clip = new AnimationClipData("Camera_PanOut", 0.8f);
        clip.AnimateEuler("Main Camera",
            new ClipKey<Vector3>(0f, new Vector3(30f, 0, 0), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.8f, new Vector3(36f, 0, 0)));
        return clip;
    }
}
