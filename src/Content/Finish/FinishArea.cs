using System.Numerics;
using PlankRacers.Content.Scenes;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Finish;

/// <summary>
/// What surrounds a level's finish line: the trigger across the lane, the podium beside the lane with
/// a spot for every racer (the three best on steps), the camera point that frames the podium, and the
/// row of multiplier stands over the water after the last island that a winning player lays its
/// remaining planks towards.
/// </summary>
internal static class FinishArea
{
    /// <summary>Podium spots relative to the finish line (x across, y height of its step, z along).</summary>
    public static readonly Vector3[] Spots =
    {
        new(2.4f, 0.9f, 2f), new(-2.4f, 0.6f, 2f), new(4f, 0.35f, 2f),
        new(-4f, 0f, 2f), new(2.4f, 0f, 3.4f), new(-2.4f, 0f, 3.4f), new(4f, 0f, 3.4f), new(-4f, 0f, 3.4f),
    };

    /// <summary>Multipliers of the stands in running order; the last ends the run.</summary>
    public static readonly int[] Multipliers = { 2, 3, 4, 5, 6, 8, 10 };

    /// <summary>Distance between two stands along the row, world units.</summary>
    public const float StandGap = 2.6f;

    /// <summary>Where the camera frames a stopped racer: behind it and up, looking back.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 3.5f, 7.5f);

    /// <summary>Sets up the finish line object made by the level and builds the podium and the stands.</summary>
    public static void Build(Runtime rt, SceneObject line, Course course, ContentAssets assets)
    {
        var last = course.Islands[^1];
        var finish = line.Get<FinishLine>() ?? line.Add<FinishLine>();
        line.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1.2f, 0); c.Size = new Vector3(last.WidthTiles * CourseLayout.Tile + 2f, 2.4f, 0.6f); });

        var stepMat = new Material("Podium", Color.FromHex("#F4F1EA"));
        var spots = new Node[Spots.Length];
        for (int i = 0; i < Spots.Length; i++)
        {
            var at = Spots[i];
            var spot = new SceneObject(rt, "PlacementPoint " + (i + 1), line.Node);
            spot.Node.LocalPosition = new Vector3(at.X, LevelScene.GroundTop + at.Y, at.Z);
            spot.Node.Rotation = MathX.Heading(180f);
            spots[i] = spot.Node;
            if (at.Y <= 0f) continue;
            var step = new SceneObject(rt, "Step " + (i + 1), line.Node);
            step.Node.LocalPosition = new Vector3(at.X, LevelScene.GroundTop + at.Y / 2f, at.Z);
            step.Node.LocalScale = new Vector3(1.5f, at.Y, 1.3f);
            step.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = i == 0 ? assets.GoldMat : stepMat; });
        }
        var lockPoint = new SceneObject(rt, "CameraLockPoint", line.Node);
        lockPoint.Node.LocalPosition = new Vector3(0f, 4f, 2f + 9f);
        lockPoint.Node.Rotation = MathX.Heading(180f);
        finish.PlacementPoints = spots;
        finish.CameraLockPoint = lockPoint.Node;

        BuildStands(rt, new Vector3(last.X, 0f, last.EndZ + 0.6f), last.WidthTiles * CourseLayout.Tile, assets);
    }

    private static void BuildStands(Runtime rt, Vector3 start, float width, ContentAssets assets)
    {
        var row = new SceneObject(rt, "Stands");
        row.Node.Position = start;
        row.Add<ClipPlayer>();
        var padMat = new Material("Stand pad", Color.FromHex("#4FC3F7")) { Emission = new Color(0.05f, 0.15f, 0.2f) };
        var lastMat = new Material("Last stand pad", Color.FromHex("#FF5E8A")) { Emission = new Color(0.2f, 0.05f, 0.1f) };
        var chime = new HyperAudioEvent(StandChime(), ClipType.sfx, 0.6f);
        var stands = new MultiplierStand[Multipliers.Length];
        for (int i = 0; i < stands.Length; i++)
        {
            int m = Multipliers[i];
            bool isLast = i == stands.Length - 1;
            var o = new SceneObject(rt, "Stand X" + m, row.Node);
            o.Node.LocalPosition = new Vector3(0f, 0f, i * StandGap);
            o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1f, 0); c.Size = new Vector3(width, 3f, 0.6f); });
            var pad = new SceneObject(rt, "Pad", o.Node);
            pad.Node.LocalPosition = new Vector3(0f, -0.03f, 0f);
            pad.Node.LocalScale = new Vector3(width * 0.8f, 0.06f, 0.5f);
            pad.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = isLast ? lastMat : padMat; r.CastShadow = false; });
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                var post = new SceneObject(rt, "Post", o.Node);
                post.Node.LocalPosition = new Vector3(side * width * 0.85f, 1f, 0f);
                post.Node.LocalScale = new Vector3(0.25f, 2f, 0.25f);
                post.Add<MeshRenderer>(r => { r.Mesh = assets.Cylinder; r.Material = isLast ? lastMat : padMat; });
            }
            var stop = new SceneObject(rt, "StopPoint", o.Node);
            var cam = new SceneObject(rt, "CameraPoint", o.Node);
            cam.Node.LocalPosition = CameraOffset;
            cam.Node.Rotation = MathX.Heading(180f);

            var canvas = Ui.WorldCanvas(o.Node, "Label", new Vector2(240, 120), 0.01f);
            canvas.Node.LocalPosition = new Vector3(0f, 2.3f, 0f);
            var back = UiStyle.Panel(canvas, "Back", UiStyle.Glass, new Vector2(0.5f, 0.5f), new Vector2(220, 110), Vector2.Zero, 30);
            back.RaycastTarget = false;
            var label = UiStyle.Label(back, "Multiplier", "X" + m, 80, Color.White);

            var burstAt = new SceneObject(rt, "Burst", o.Node);
            burstAt.Node.LocalPosition = new Vector3(0f, 0.5f, 0f);
            burstAt.Node.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            var burst = burstAt.Add<ParticleEffect>(p =>
            {
                p.PlayOnEnable = false; p.Loop = false; p.Duration = 0.8f; p.RateOverTime = 0f; p.MaxParticles = 48;
                p.Bursts.Add(new ParticleBurst(0f, 40, 40)); p.Shape = EmitterShape.Cone; p.Radius = width * 0.3f; p.ConeAngle = 35f;
                p.StartLifetime = new FloatRange(0.6f, 1.1f); p.StartSpeed = new FloatRange(4f, 7f); p.Gravity = 8f;
                p.StartSize = new FloatRange(0.12f, 0.22f);
                p.StartColor = new ColorRange(Color.FromHex("#FFD54F"), Color.FromHex("#FF5E8A"));
                p.Space = SimulationSpace.World;
            });
            stands[i] = o.Add<MultiplierStand>(s =>
            {
                s.Multiplier = m; s.IsLastPoint = isLast; s.StopPoint = stop.Node; s.CameraPoint = cam.Node;
                s.Multiplier_txt = label; s.ActivationParticle = burst; s.ActivateSFX = chime;
            });
        }
        row.Add<StandsManager>(s => { s.Stands = stands; s.StandMaxLength = 0.8f; s.ActivationRate = 0.15f; });
    }

    /// <summary>A rising three-note chime for a stand reached.</summary>
    public static AudioClip StandChime()
    {
        const int rate = 44100;
        var s = new float[(int)(rate * 0.5f)];
        float[] notes = { 784f, 988f, 1175f };
        for (int n = 0; n < notes.Length; n++)
        {
            int from = (int)(n * 0.08f * rate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (i - from) / (float)rate;
                s[i] += 0.3f * MathF.Sin(2f * MathF.PI * notes[n] * t) * MathF.Exp(-t * 9f);
            }
        }
        return new AudioClip("StandChime", s, rate);
    }
}
