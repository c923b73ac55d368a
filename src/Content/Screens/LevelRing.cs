using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The level-progress ring at the top left of the race screen, under the placement: the current
/// level inside a ring that fills as the player's racer nears the finish, and the next level beside
/// it. The ring lives on its own canvas for the whole run; each level scene adds a driver that shows
/// it during the race only.
/// </summary>
public static class LevelRing
{
    /// <summary>Drawn under the level's screens, so the results and revive shades cover it.</summary>
    public const int SortOrder = -1;

    /// <summary>The plate's top-left corner from the canvas's top left, canvas units, and its scale.</summary>
    public static readonly Vector2 Position = new(24, -158);
    public const float Scale = 0.78f;

    /// <summary>Makes the ring (the first time; a later copy removes itself) and this scene's driver.</summary>
    public static void Build(Runtime rt, UIManager ui, ContentAssets assets)
    {
        var canvas = Ui.ScreenCanvas(rt, "LevelProgress", LevelScreens.Reference, 0.5f, SortOrder);
        canvas.Owner.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksPointer = false; g.Interactable = false; });

        // At the top left under the placement badge, smaller than its layout: the top middle of the
        // screen is where the course ahead shows.
        var plate = Panel(canvas, "Plate", Glass, new Vector2(0f, 1f), new Vector2(250, 112), Position, 56);
        plate.RaycastTarget = false;
        plate.Node.LocalScale = new Vector3(Scale, Scale, 1f);

        var ringBox = Ui.Rect(plate, "Ring");
        ringBox.Place(new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(6, 0));
        var ring = RingSprite();
        var track = Ui.Image(ringBox, "Track", Track, ring);
        track.RaycastTarget = false;
        track.Rect!.Stretch();
        var fill = Ui.Image(ringBox, "Fill", Gold, ring);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        fill.Rect!.Stretch();
        var num1 = Label(ringBox, "Current", "1", 44, Color.White);
        num1.Rect!.Stretch(14, 14, 14, 14);

        var arrow = Label(plate, "Arrow", ">", 40, Gold.WithAlpha(0.9f));
        arrow.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 60), new Vector2(-2, 0));
        arrow.Rect.Pivot = new Vector2(0.5f, 0.5f);
        arrow.Rect.AnchoredPosition = new Vector2(14, 0);

        var next = Ui.Image(plate, "Next", Track, assets.DotSprite);
        next.RaycastTarget = false;
        next.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(76, 76), new Vector2(-16, 0));
        var num2 = Label(next, "Number", "2", 34, Color.White.WithAlpha(0.85f));
        num2.Rect!.Stretch(8, 8, 8, 8);

        canvas.Owner.Add<LevelProgress_Circle>(c =>
        {
            c.fillImage = fill;
            c.num1_text = num1;
            c.num2_text = num2;
            c.defaultColor = Gold;
        });

        new SceneObject(rt, "LevelProgressDriver").Add<LevelRingDriver>(d => d.Screens = ui);
    }

    /// <summary>A white ring 18 % of the size thick.</summary>
    public static Sprite RingSprite() => Paint.Once("Level ring", PaintRingSprite);

    private static Sprite PaintRingSprite() => Paint.Sprite("Level ring", 128, (u, v) =>
    {
        float d = Paint.Circle(u, v, 0.5f, 0.5f, 0.47f);
        float inner = -Paint.Circle(u, v, 0.5f, 0.5f, 0.36f);
        return new Color(1, 1, 1, Paint.Inside(MathF.Min(d, inner), 0.015f));
    });
}

/// <summary>
/// One level scene's use of the level-progress ring: shows the level numbers, fades the ring in while
/// the race screen is up (and out under the results), and fills it with the share of the way from the
/// player's start to the finish that the player has covered, never going back.
/// </summary>
public sealed class LevelRingDriver : Behaviour
{
    /// <summary>Seconds of real time for a full fade.</summary>
    public const float FadeSeconds = 0.25f;

    public UIManager? Screens;

    [NotCopied] private Vector3 start;
    [NotCopied] private float best;

    protected override void OnStart()
    {
        var ring = LevelProgress_Circle.instance;
        var core = GameManager.Instance;
        if (ring == null)
        {
            Log.Error(">>> ERROR : no level-progress ring in the run");
            return;
        }
        ring.RefreshAll(core?.CurrentLevel ?? 1);
        var group = ring.Owner.Get<CanvasGroup>();
        if (group != null) group.Alpha = 0f;
        var player = PlayerController.Instance;
        start = player != null ? player.Node.Position : Vector3.Zero;
        best = 0f;
    }

    protected override void OnFrame()
    {
        var ring = LevelProgress_Circle.instance;
        if (ring == null) return;

        var ui = Screens;
        bool racing = ui != null && ui.GamePanel != null && ui.GamePanel.ActiveSelf
            && (ui.finishPanel == null || !ui.finishPanel.Owner.ActiveSelf);
        var group = ring.Owner.Get<CanvasGroup>();
        if (group != null)
        {
            float step = Time.UnscaledDeltaTime / FadeSeconds;
            group.Alpha = racing ? MathF.Min(1f, group.Alpha + step) : MathF.Max(0f, group.Alpha - step);
        }

        var player = PlayerController.Instance;
        var core = GameManager.Instance;
        if (player == null || core == null) return;
        var finish = core.FinishPoint;
        float whole = Flat(finish - start);
        if (whole <= 0.001f) return;
        float covered = MathX.Clamp01(1f - Flat(finish - player.Node.Position) / whole);
        if (covered > best) best = covered;
        ring.Fill_Change(best);
    }

    // Distance over the ground, ignoring height: a jump or a fall does not move the ring.
    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
