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

    /// <summary>Planks made as a level starts: the bridges of the whole field and the columns thrown
    /// off at the finish, measured over whole runs of the autopilot (up to 440 in use at once), with a
    /// margin, so the race itself never copies a plank.</summary>
    public const int PlankPoolSize = 480;

    /// <summary>Builds the level scene of <paramref name="course"/>; a <paramref name="note"/> is shown on
    /// its menu (players' course files that could not be loaded).</summary>
    public static void Build(Runtime rt, Course course, ContentAssets assets, string? note = null)
    {
        rt.Log.Info($"Level scene: {course.File} \"{LogText.Clean(course.Name)}\"");
        BuildLight(rt);
        BuildWater(rt, course, assets);
        BuildCourse(rt, course, assets);
        var finish = BuildFinish(rt, course, assets);
        FinishArea.Build(rt, finish, course, assets);
        ClimbWalls.Build(rt, course, assets);
        CourseProps.Build(rt, course, assets);
        RaceProps.Build(rt, course, assets);
        var player = BuildPlayer(course.PlayerStart, assets);
        BuildCamera(rt, player);

        var core = new SceneObject(rt, "GameManager").Add<GameManager>(g =>
        {
            g.Enviroments = assets.Enviroments;
            g.TilesMat = assets.TilesMat;
            g.CoinCollect_sfx = assets.CoinCollect_sfx;
            g.Crown = assets.CrownTemplate;
            g.StartLevel = 1;
            g.WayPoints = course.Waypoints;
            g.PlatformLength = PlatformLength;
            g.Cosmetics = assets.Characters;
            g.Platforms = assets.PlankSkins;
        });
        // Computer racers: the spawn points after the player's, names, tag pictures, difficulty
        // curves; they are spawned hidden right after the race core is made.
        core.SpawnPositions = RivalSetup.SpawnPoints(rt, course.RivalStarts);
        RivalSetup.Configure(rt, core, course, assets);
        core.Owner.Add<RivalSpawn>(s => s.CoursePressure = course.Rivals.Pressure);
        core.Owner.Add<PoolWarmup>(w => { w.Template = assets.PlankTemplate; w.Count = PlankPoolSize; });
        core.Owner.Add<PoolWarmup>(w => { w.Template = assets.SplashTemplate; w.Count = 6; });
        core.Owner.Add<PhysicsReserve>();
        PreviewStage.Ensure(rt, assets); // made by the first level, kept for the run
        PlankStage.Ensure(rt, assets);
        var ui = LevelScreens.Build(rt, assets);
        if (note != null) CourseNote.Build(ui.MenuPanel!.Get<UiRect>()!, note);
        core.Owner.Add<LevelCourse>(l => { l.File = course.File; l.CourseName = course.Name; });
        BindHiddenClips(rt);
    }

    // Clip players under objects that start hidden (the results panel, the revive offer) bind their
    // clips as the level is built, not at their first showing at the finish.
    private static void BindHiddenClips(Runtime rt)
    {
        var players = new List<ClipPlayer>();
        foreach (var root in rt.Roots)
            if (!root.IsTemplate) root.GetAllInChildren(includeInactive: true, into: players);
        foreach (var p in players) p.BindClips();
    }

    /// <summary>Bridge length one laid plank covers, world units: the racers lay a tile about every
    /// half unit as they run over the water, so the shortcut test counts two planks a unit.</summary>
    public const float PlatformLength = 0.5f;

    private static void BuildLight(Runtime rt)
    {
        var sun = new SceneObject(rt, "Directional Light");
        sun.Node.Rotation = MathX.Euler(52f, -35f, 0f);
        sun.Add<Light>(l => { l.Color = Color.FromHex("#FFF4E0"); l.Intensity = 1.4f; l.ShadowStrength = 0.5f; });
    }

    /// <summary>Side of the shared water surface mesh, world units.</summary>
    private const float WaterMeshSide = 400f;

    // The water surface covers the level's water extent (as a square around it); in a raised environment it lies lower, so the
    // islands stand on their bases above it and the bridges span the drop.
    private static void BuildWater(Runtime rt, Course course, ContentAssets assets)
    {
        var water = new SceneObject(rt, "Water");
        var e = course.Water;
        water.Node.Position = e.Centre;
        // Scaled the same both ways, so the ripples keep their shape.
        float side = MathF.Max(e.MaxX - e.MinX, e.MaxZ - e.MinZ) / WaterMeshSide;
        water.Node.LocalScale = new Vector3(side, 1f, side);
        water.Add<MeshRenderer>(r => { r.Mesh = assets.WaterSurface; r.Material = assets.WaterMat; r.CastShadow = false; });
        water.Add<RaisedWater>();
    }

    private static void BuildCourse(Runtime rt, Course layout, ContentAssets assets)
    {
        var course = new SceneObject(rt, "Course");
        float t = CourseLayout.Tile;
        var baseMat = IslandBase.Material;
        for (int n = 0; n < layout.Islands.Length; n++)
        {
            var isle = layout.Islands[n];
            // One solid box per island under its tiles: no seams for racers to catch on.
            var holder = new SceneObject(rt, "Island " + n, course.Node) { Tag = "Ground", Layer = RacerTemplates.GroundLayer };
            float length = isle.Length, width = isle.Width;
            holder.Node.Position = new Vector3(isle.X, GroundTop - 0.5f, isle.Z);
            holder.Add<BoxCollider>(c => c.Size = new Vector3(width, 1f, length));
            AddShores(rt, holder, isle);
            for (int z = 0; z < isle.TilesZ; z++)
                for (int x = 0; x < isle.TilesX; x++)
                {
                    var tile = new SceneObject(rt, "GroundTile", holder.Node);
                    float px = (x - (isle.TilesX - 1) * 0.5f) * t;
                    tile.Node.LocalPosition = new Vector3(px, 0f, -length / 2f + (z + 0.5f) * t);
                    tile.Node.LocalScale = new Vector3(t, 1f, t);
                    tile.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.TilesMat; r.CastShadow = false; });
                    bool edge = x == 0 || z == 0 || x == isle.TilesX - 1 || z == isle.TilesZ - 1;
                    if (edge) IslandBase.Add(rt, tile, assets.Box, baseMat);
                }
        }
        foreach (var line in layout.PickUps)
        {
            var group = RacerTemplates.MakePickUpGroup(rt, course.Node, new Vector3(line.X, GroundTop, line.Z), line.Columns, line.Rows, assets.Box, assets.PickUpMat);
            group.Node.Rotation = MathX.Heading(line.Heading);
        }
    }

    /// <summary>How far a shore slope reaches out over the water from an island's side, world units.</summary>
    private const float ShoreReach = 0.6f;
    /// <summary>How far below the ground's top a laid plank's top lies: a plank is laid 1.1 of its half
    /// height below the racer's feet.</summary>
    private const float PlankSink = 0.006f;

    // An island's side stands a few millimetres above the planks laid against it; a racer running off
    // a bridge can catch on that face. A thin invisible slope along every side, from the ground's top
    // at the edge down below the planks' top, lets racers run up onto the island instead.
    private static void AddShores(Runtime rt, SceneObject island, Island isle)
    {
        float drop = PlankSink * 2f;
        float slope = drop / ShoreReach;
        const float thick = 0.05f;
        foreach (var (outward, along) in new[] { (Vector3.UnitZ, isle.Width), (-Vector3.UnitZ, isle.Width), (Vector3.UnitX, isle.Length), (-Vector3.UnitX, isle.Length) })
        {
            float half = MathF.Abs(outward.Z) > 0f ? isle.Length / 2f : isle.Width / 2f;
            var normal = Vector3.Normalize(Vector3.UnitY + outward * slope);
            var topMiddle = new Vector3(isle.X, GroundTop - drop / 2f, isle.Z) + outward * (half + ShoreReach / 2f);
            var shore = new SceneObject(rt, "Shore", island.Node) { Tag = "Ground", Layer = RacerTemplates.GroundLayer };
            shore.Node.Position = topMiddle - normal * (thick / 2f);
            shore.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)), MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)));
            bool acrossX = MathF.Abs(outward.Z) > 0f;
            // Slightly longer than the side, so the slopes meet at the corners.
            var size = acrossX ? new Vector3(along + ShoreReach * 2f, thick, ShoreReach) : new Vector3(ShoreReach, thick, along + ShoreReach * 2f);
            shore.Add<BoxCollider>(c => c.Size = size);
        }
    }

    private static SceneObject BuildFinish(Runtime rt, Course course, ContentAssets assets)
    {
        var f = course.Finish;
        var line = new SceneObject(rt, "FinishLine");
        line.Node.Position = new Vector3(f.X, 0f, f.Z);
        line.Node.Rotation = MathX.Heading(f.Heading);
        line.Add<FinishLine>();
        var strip = new SceneObject(rt, "Strip", line.Node);
        strip.Node.LocalPosition = new Vector3(0, GroundTop + 0.02f, 0);
        strip.Node.LocalScale = new Vector3(f.Width, 0.04f, 1.2f);
        strip.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.FinishMat; r.CastShadow = false; });
        // A tall arch: the podium just past the line stands under the banner, not behind it.
        foreach (float side in new[] { -0.54f, 0.54f })
        {
            var post = new SceneObject(rt, "Post", line.Node);
            post.Node.LocalPosition = new Vector3(side * f.Width, GroundTop + BannerHeight / 2f, 0);
            post.Node.LocalScale = new Vector3(0.35f, BannerHeight, 0.35f);
            post.Add<MeshRenderer>(r => { r.Mesh = assets.Cylinder; r.Material = assets.GoldMat; });
        }
        var banner = new SceneObject(rt, "Banner", line.Node);
        banner.Node.LocalPosition = new Vector3(0, GroundTop + BannerHeight + 0.1f, 0);
        banner.Node.LocalScale = new Vector3(f.Width * 1.1f, 0.7f, 0.2f);
        banner.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.FinishMat; });
        return line;
    }

    /// <summary>Height of the finish banner's underside above the ground, world units.</summary>
    public const float BannerHeight = 5.2f;

    private static PlayerController BuildPlayer(Spot start, ContentAssets assets)
    {
        var racer = SceneObject.Copy(assets.PlayerTemplate.Owner, start.At, MathX.Heading(start.Heading));
        racer.SetActive(true);
        return racer.Get<PlayerController>()!;
    }

    /// <summary>The camera rig: it trails the racer above and behind; its child camera looks down on
    /// the racer, its column and the water ahead. The zoom point widens the view for a tall column.</summary>
    private static void BuildCamera(Runtime rt, PlayerController player)
    {
        var rig = new SceneObject(rt, "CameraRig");
        rig.Node.Position = player.Node.Position + Vector3.Transform(new Vector3(0, 6.5f, -7f), player.Node.Rotation);
        rig.Node.Rotation = player.Node.Rotation;
        // At the full zoom-out the camera stands above and behind a column of 110 planks (some 15 high):
        // its top stays in the picture, the racer in the lower part and the course ahead above it.
        var zoom = new SceneObject(rt, "ZoomLocation", rig.Node);
        zoom.Node.LocalPosition = new Vector3(0, 12.5f, -9.5f);
        var cam = new SceneObject(rt, "Main Camera", rig.Node) { Tag = "MainCamera" };
        cam.Node.LocalRotation = MathX.Euler(36f, 0f, 0f);
        cam.Add<Camera>(c => { c.FieldOfView = 55f; c.Far = 400f; c.CullingMask = LayerMask.Everything.Without(PreviewStage.Layer); });
        rig.Add<ClipPlayer>(p => p.AddClip(CameraPanOut()));
        rig.Add<CameraController>(c =>
        {
            c.RotationLerpSpeed = 5f;
            c.PositionLerpSpeed = 7f;
            c.MaxZoomCount = 110;
            c.ZoomLocation = zoom.Node;
            c.CameraLockSpeed = 4f;
            c.Offset = new Vector3(0, 6.5f, -7f);
            // The water surface: a drowning is watched from above, with its splash in the picture.
            c.MinFollowHeight = 0f;
        });
        rig.Add<CameraSmoothing>(s => s.Camera = cam.Node);
        rig.Add<FieldOfViewFit>(f => { f.Camera = cam.Get<Camera>(); f.FieldOfView = 55f; });
        // After the smoothing has placed the camera for drawing: the tags are laid out for that view.
        rig.Add<NameTagLayout>();
        rig.Add<HudCorners>();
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
