/*
 * Draws and animates the rewarded video. Build creates the whole widget tree from the current look
 * and keeps references to the parts that move; Restart then rewinds them, and Animate poses them
 * for a given time. Poses are computed afresh from that time rather than stepped, so one call can
 * rewind everything. Build has to run first, because Restart and Animate read builtLook and the
 * widgets it stores. The countdown, ring, progress bar and end card follow Elapsed and Watched
 * instead of the time passed in.
 */
using System.Globalization;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

// The animated card: a racer laying planks across the water, the title, coins and a call to action,
// with the countdown, the close control and a progress bar over it. Built once per look; each frame
// only moves rects and sets colours, so playing allocates nothing.
public sealed partial class AdVideoOverlay
{
    /// <summary>
    /// At least 2 are needed, since PlankX divides by PlankCount - 1.
    /// </summary>
    private const int PlankCount = 10;
    private const int WaveCount = 8;
    private const int CoinCount = 3;
    private const int RacerLoad = 6;
    private const int RivalLoad = 3;

    /// <summary>Height of the water line as a fraction of the screen.</summary>
    private const float WaterLine = 0.36f;
    private const float PlankHalfHeight = 11f;

    /// <summary>
    /// Scaling to zero in x and y makes a part vanish without switching its object on and off
    /// during play.
    /// </summary>
    private static readonly Vector3 Hidden = new(0f, 0f, 1f);

    private SceneObject? root;
    private Canvas? canvas;
    private Image? blocker;
    private Button? closeButton;
    private Text? countdownText;
    private Text? adLabel;
    private Image? ring;
    private Image? progress;
    private CanvasGroup? videoGroup;
    private SceneObject? endCard;
    private UiRect? sun, title, cta;
    private Text? tagline, taglineShadow;
    /// <summary>
    /// Build refills these arrays in place, so after a rebuild they point at the new widgets and
    /// not at the destroyed ones.
    /// </summary>
    private readonly UiRect[] clouds = new UiRect[2];
    private readonly UiRect[] waves = new UiRect[WaveCount];
    private readonly UiRect[] planks = new UiRect[PlankCount];
    private readonly UiRect[] coins = new UiRect[CoinCount];
    private readonly UiRect[] racerLoad = new UiRect[RacerLoad];
    private readonly UiRect[] rivalLoad = new UiRect[RivalLoad];
    private UiRect? racer, rival;
    /// <summary>
    /// The label at index n is the text of n, made ahead so that the countdown creates no strings
    /// during play.
    /// </summary>
    private string[] countLabels = Array.Empty<string>();
    /// <summary>
    /// The number now on the countdown label; -1 matches no real count and so forces the next
    /// Animate to write the label.
    /// </summary>
    private int shownCount = -1;

    /// <summary>The canvas of the video, or null before the first video.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The full-screen image under the video that catches the pointer.</summary>
    public Image? Blocker => blocker;

    /// <summary>The close control.</summary>
    public Button? CloseButton => closeButton;

    /// <summary>The countdown label: whole seconds left.</summary>
    public Text? CountdownText => countdownText;

    /// <summary>
    /// Replaces any earlier tree with one made from the current look. Creation order is drawing
    /// order: the blocker lies lowest, then the video, then the controls.
    /// </summary>
    private void Build()
    {
        if (root != null && !root.IsDestroyed) root.DestroyNow();
        var l = look;
        // Animate reads colours, texts and lengths from here, so they keep matching the widgets
        // even if look is changed before the next Build.
        builtLook = l;

        canvas = Ui.ScreenCanvas(runtime, "Ad Video", l.ReferenceResolution, 0.5f, l.SortOrder);
        root = canvas.Owner;
        root.KeepAcrossScenes();

        blocker = Ui.Image(canvas, "Blocker", l.Backdrop);
        blocker.Rect!.Stretch();

        var video = Ui.Rect(canvas, "Video");
        video.Stretch();
        videoGroup = video.Owner.Add<CanvasGroup>();
        BuildScene(video, l);
        // Must come before the loop below, which needs closeButton to tell which widget may keep
        // catching the pointer.
        BuildChrome(canvas, l);

        // Only the backdrop and the close control are pointer targets: a press anywhere else lands on
        // the backdrop and goes no further.
        foreach (var widget in root.GetAllInChildren<Widget>(includeInactive: true))
            if (widget != blocker && widget.Owner != closeButton!.Owner) widget.RaycastTarget = false;

        // One label for each whole second plus one for zero: 5 seconds give 6 labels, "0" to "5",
        // and 4.5 seconds also round up to 6. A negative length counts as zero and leaves only
        // "0".
        int counts = (int)MathF.Ceiling(MathF.Max(l.VideoSeconds, 0f)) + 1;
        countLabels = new string[counts];
        for (int i = 0; i < counts; i++) countLabels[i] = i.ToString(CultureInfo.InvariantCulture);

        root.SetActive(false);
    }

    /// <summary>
    /// Adds the parts from back to front, so the planks cover the water and the racer passes in
    /// front of the rival. Positions that change are only provisional here; the sun gets just a
    /// size, and Animate anchors it.
    /// </summary>
    private void BuildScene(UiRect video, AdOverlayLook l)
    {
        Ui.Image(video, "Sky", l.SkySprite != null ? Color.White : l.Sky, l.SkySprite).Rect!.Stretch();
        sun = Round(video, "Sun", l.Sun, l.Disc, new Vector2(130f, 130f)).Rect!;
        for (int i = 0; i < clouds.Length; i++)
        {
            var cloud = Ui.Image(video, "Cloud " + i, l.Cloud);
            cloud.CornerRadius = 28f;
            cloud.Rect!.Place(new Vector2(0.5f), i == 0 ? new Vector2(230f, 62f) : new Vector2(170f, 50f));
            clouds[i] = cloud.Rect!;
        }

        var water = Ui.Image(video, "Water", l.Water);
        water.Rect!.SetAnchors(Vector2.Zero, new Vector2(1f, WaterLine));
        water.Rect!.OffsetMin = Vector2.Zero;
        water.Rect!.OffsetMax = Vector2.Zero;
        for (int i = 0; i < waves.Length; i++)
        {
            var wave = Ui.Image(water, "Wave " + i, l.Wave);
            wave.CornerRadius = 4f;
            wave.Rect!.Place(new Vector2(0.5f), new Vector2(150f, 8f));
            waves[i] = wave.Rect!;
        }

        for (int i = 0; i < planks.Length; i++)
        {
            var plank = Ui.Image(video, "Plank " + i, l.Plank);
            plank.CornerRadius = 5f;
            // Centred on the water line, so the top of a plank is PlankHalfHeight above it, which
            // is where PlaceRacer puts the feet.
            plank.Rect!.Place(new Vector2(PlankX(i), WaterLine), new Vector2(104f, PlankHalfHeight * 2f));
            plank.Rect!.Pivot = new Vector2(0.5f);
            planks[i] = plank.Rect!;
        }

        rival = BuildRacer(video, "Rival", l.Rival, l, rivalLoad);
        racer = BuildRacer(video, "Racer", l.Racer, l, racerLoad);

        var titleBox = Ui.Rect(video, "Title");
        titleBox.Place(new Vector2(0.5f, 0.78f), new Vector2(1100f, 140f));
        titleBox.Pivot = new Vector2(0.5f);
        ShadowText(titleBox, l.TitleText, 104f, l.Title, l.Shadow);
        title = titleBox;

        var tagBox = Ui.Rect(video, "Tagline");
        tagBox.Place(new Vector2(0.5f, 0.635f), new Vector2(1000f, 60f));
        (tagline, taglineShadow) = ShadowText(tagBox, l.TaglineText, 44f, l.Text, l.Shadow);

        for (int i = 0; i < coins.Length; i++)
        {
            var coin = l.CoinSprite != null ? Ui.Image(video, "Coin " + i, Color.White, l.CoinSprite) : Round(video, "Coin " + i, l.Coin, l.Disc, new Vector2(76f));
            coin.Rect!.Place(new Vector2(0.4f + 0.1f * i, 0.5f), new Vector2(76f, 76f));
            coin.Rect!.Pivot = new Vector2(0.5f);
            coins[i] = coin.Rect!;
        }

        var pill = Ui.Image(video, "Call To Action", l.Accent);
        pill.CornerRadius = 38f;
        pill.Rect!.Place(new Vector2(0.5f, 0.15f), new Vector2(330f, 76f));
        pill.Rect!.Pivot = new Vector2(0.5f);
        Label(pill, l.CallToActionText, 40f, l.Text);
        cta = pill.Rect!;
    }

    /// <summary>
    /// Fills the caller's load array, whose length decides how many planks are carried. Index 0 is
    /// the lowest; each is 11 high at steps of 13, leaving gaps of 2.
    /// </summary>
    private static UiRect BuildRacer(UiRect parent, string name, Color color, AdOverlayLook l, UiRect[] load)
    {
        var holder = Ui.Rect(parent, name);
        holder.Place(new Vector2(0.05f, WaterLine), new Vector2(60f, 76f));
        // The pivot is at the feet, so the holder's position is the spot the figure stands on.
        holder.Pivot = new Vector2(0.5f, 0f);
        // The carried column sits behind the back (the racer runs to the right), under the body.
        for (int i = 0; i < load.Length; i++)
        {
            var p = Ui.Image(holder, "Carried " + i, l.Plank);
            p.CornerRadius = 3f;
            p.Rect!.Place(Vector2.Zero, new Vector2(54f, 11f), new Vector2(-36f, 8f + i * 13f));
            load[i] = p.Rect!;
        }
        var body = Ui.Image(holder, "Body", color);
        body.CornerRadius = 18f;
        body.Rect!.Stretch();
        Round(holder, "Head", l.Skin, l.Disc, new Vector2(46f)).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(46f, 46f), new Vector2(4f, 40f));
        return holder;
    }

    /// <summary>
    /// These parts hang on the canvas and not on the video's group, so the opening fade leaves them
    /// fully visible.
    /// </summary>
    private void BuildChrome(Canvas parent, AdOverlayLook l)
    {
        var badge = Ui.Image(parent, "Ad Badge", l.ControlBackground);
        badge.CornerRadius = 22f;
        badge.Rect!.Place(new Vector2(0f, 1f), new Vector2(150f, 44f), new Vector2(24f, -24f));
        adLabel = Label(badge, l.AdLabel, 24f, l.Text);

        var count = Ui.Rect(parent, "Countdown");
        // Its offset is 88 from the close control's and both are 72 wide, which leaves a gap of 16
        // between them.
        count.Place(new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-112f, -20f));
        ring = Round(count, "Ring", l.Accent, l.Disc, new Vector2(72f));
        ring.Rect!.Stretch();
        ring.Fill = FillMethod.Radial360;
        ring.FillOrigin = 2;
        var disc = Round(count, "Disc", l.ControlDisc, l.Disc, new Vector2(60f));
        // Insets of 6 turn the 72 wide holder into a 60 wide disc, so only a rim 6 wide of the
        // ring shows.
        disc.Rect!.Stretch(6f, 6f, 6f, 6f);
        countdownText = Label(count, "", 34f, l.Text);

        var track = Ui.Image(parent, "Progress", l.ProgressTrack);
        track.Rect!.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        track.Rect!.OffsetMin = Vector2.Zero;
        track.Rect!.OffsetMax = new Vector2(0f, 10f);
        progress = Ui.Image(track, "Fill", l.ProgressFill);
        progress.Rect!.Stretch();
        progress.Fill = FillMethod.Horizontal;

        var end = Ui.Image(parent, "End Card", l.Backdrop with { A = 0.85f });
        end.RaycastTarget = false;
        end.Rect!.Stretch();
        var endTitle = Ui.Rect(end, "Reward");
        endTitle.Place(new Vector2(0.5f, 0.55f), new Vector2(1000f, 120f));
        ShadowText(endTitle, l.EndCardText, 90f, l.Title, l.Shadow);
        var hint = Ui.Rect(end, "Hint");
        hint.Place(new Vector2(0.5f, 0.42f), new Vector2(800f, 50f));
        Label(hint, l.EndCardHint, 34f, l.Text);
        endCard = end.Owner;

        // Last, so it stays on top of the end card.
        var close = Round(parent, "Close", l.ControlBackground, l.Disc, new Vector2(72f));
        close.Rect!.Place(new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-24f, -20f));
        Label(close, l.CloseLabel, 34f, l.Text);
        closeButton = close.Owner.Add<Button>();
        // The button is new in each Build and the old one goes with its root, so one click does
        // not call Close twice after a rebuild.
        closeButton.Clicked += Close;
    }

    /// <summary>
    /// Without a disc picture the corner radius is half the shorter side, so 72 by 72 gets 36 and
    /// looks round. The radius is fixed here: a caller that resizes the image afterwards should
    /// pass the final size.
    /// </summary>
    private static Image Round(Component parent, string name, Color color, Sprite? disc, Vector2 size)
    {
        var img = Ui.Image(parent, name, color, disc);
        img.CornerRadius = disc == null ? MathF.Min(size.X, size.Y) * 0.5f : 0f;
        img.Rect!.SizeDelta = size;
        return img;
    }

    /// <summary>
    /// The text fills its parent and may shrink to half its size to fit, for example from 104 down
    /// to 52, so the parent's box sets the limit.
    /// </summary>
    private static Text Label(Component parent, string text, float size, Color color)
    {
        var t = Ui.Text(parent, "Label", text, size, color);
        t.Bold = true;
        t.AutoSize = true;
        t.MinSize = size * 0.5f;
        t.Rect!.Stretch();
        return t;
    }

    /// <summary>
    /// The shadow is made first so that it lies under the label. Its shift is 6% of the text size
    /// but at least 2: size 44 gives 2.64.
    /// </summary>
    private static (Text Label, Text Shadow) ShadowText(UiRect holder, string text, float size, Color color, Color shadow)
    {
        float off = MathF.Max(2f, size * 0.06f);
        var s = Label(holder, text, size, shadow);
        s.Owner.Name = "Shadow";
        // Opposite signs on facing sides move the box without changing its size, so both texts
        // shrink to fit alike.
        s.Rect!.Stretch(off, -off, -off, off);
        return (Label(holder, text, size, color), s);
    }

    /// <summary>
    /// Spreads the plank centres evenly from 0.1 to 0.9 of the width, about 0.089 apart.
    /// </summary>
    private static float PlankX(int i) => 0.1f + 0.8f * i / (PlankCount - 1);

    /// <summary>Puts every animated part at the start of the video.</summary>
    private void Restart()
    {
        // Needed even when the new video starts at the same number, because a rebuilt label is
        // empty.
        shownCount = -1;
        if (adLabel != null) adLabel.Value = IsTestAd ? builtLook!.TestAdLabel : builtLook!.AdLabel;
        // Also draws the countdown and end card, so Elapsed and Watched must already hold the new
        // video's values.
        Animate(0f);
    }

    private void Animate(float t)
    {
        var l = builtLook!;
        // The floor keeps the divisions below from dividing by zero when the look asks for no
        // length.
        float length = MathF.Max(l.VideoSeconds, 0.01f);

        videoGroup!.Alpha = MathX.Clamp01(t / 0.25f);

        float pulse = 1f + 0.04f * MathF.Sin(t * 3f);
        sun!.Node.LocalScale = new Vector3(pulse, pulse, 1f);
        sun.AnchorMin = sun.AnchorMax = new Vector2(0.9f, 0.68f);
        clouds[0].AnchorMin = clouds[0].AnchorMax = new Vector2(0.18f + t * 0.012f, 0.86f);
        clouds[1].AnchorMin = clouds[1].AnchorMax = new Vector2(0.6f - t * 0.008f, 0.93f);

        for (int i = 0; i < waves.Length; i++)
        {
            float dir = (i & 1) == 0 ? 1f : -0.7f;
            // Frac wraps the drift into 0 to 1, and the stretch to -0.1 to 1.1 puts the jump back
            // outside the water's edges. Odd waves drift left, more slowly.
            float x = Frac(i * 0.37f + t * 0.05f * dir) * 1.2f - 0.1f;
            waves[i].AnchorMin = waves[i].AnchorMax = new Vector2(x, 0.14f + (i & 3) * 0.21f);
        }

        // The racer runs from the left edge to the far end and lays a plank wherever it reaches one.
        float run = Smooth(MathX.Clamp01((t - 0.4f) / (length * 0.74f)));
        float racerX = 0.05f + 0.87f * run;
        int laid = 0;
        for (int i = 0; i < planks.Length; i++)
        {
            // A plank starts to pop when the racer is 0.045 short of its centre and is full 0.005
            // short of it. At the start (0.05) the first plank, at 0.1, gives -0.125 and stays
            // hidden; at the end (0.92) the last gives 1.6 and is complete.
            float d = (racerX - PlankX(i) + 0.045f) / 0.04f;
            if (d > 0f) laid++;
            float s = d <= 0f ? 0f : BackOut(MathX.Clamp01(d));
            planks[i].Node.LocalScale = new Vector3(s, s, 1f);
        }
        PlaceRacer(racer!, racerX, t, 0f);
        // Whole-number division: 1 plank laid still shows 6 carried, 2 show 5, 5 show 3, and all
        // 10 show none.
        Carry(racerLoad, RacerLoad - laid * RacerLoad / PlankCount);

        // Sets off 0.7 seconds after the racer and stays behind it, so the planks it has reached
        // are already fully laid.
        float rivalRun = Smooth(MathX.Clamp01((t - 1.1f) / (length * 0.74f)));
        PlaceRacer(rival!, 0.03f + 0.8f * rivalRun, t, 1.3f);
        Carry(rivalLoad, RivalLoad);

        float drop = BackOut(MathX.Clamp01(t / 0.7f));
        // Falls from 260 units above its place; BackOut's overshoot carries it slightly below
        // before it settles.
        title!.AnchoredPosition = new Vector2(0f, (1f - drop) * 260f);
        float titlePulse = t > 0.7f ? 1f + 0.025f * MathF.Sin((t - 0.7f) * 4f) : 1f;
        title.Node.LocalScale = new Vector3(titlePulse, titlePulse, 1f);

        float fade = MathX.Clamp01((t - 1.1f) / 0.5f);
        // Alpha is taken from the look each time and not from the current colour, so the fade does
        // not build up over frames.
        tagline!.Color = l.Text with { A = l.Text.A * fade };
        taglineShadow!.Color = l.Shadow with { A = l.Shadow.A * 0.85f * fade };

        for (int i = 0; i < coins.Length; i++)
        {
            // Coins pop at 3.1, 3.3 and 3.5 seconds and the call to action at 3.7. These times are
            // fixed, unlike the run, which scales with the video's length.
            float pop = BackOut(MathX.Clamp01((t - 3.1f - 0.2f * i) / 0.3f));
            // Narrowing the width looks like a spin; the floor of 0.2 keeps a coin from
            // disappearing when edge-on.
            float spin = MathF.Max(0.2f, MathF.Abs(MathF.Cos(t * 4f + i)));
            coins[i].Node.LocalScale = pop <= 0f ? Hidden : new Vector3(pop * spin, pop, 1f);
        }

        float ctaPop = BackOut(MathX.Clamp01((t - 3.7f) / 0.3f)) * (1f + 0.05f * MathF.Sin(t * 8f));
        cta!.Node.LocalScale = new Vector3(ctaPop, ctaPop, 1f);

        float left = MathF.Max(0f, length - Elapsed);
        // Rounding up shows 1 until the time is fully over: 0.8 seconds left reads 1. The cap
        // matters for a zero length, where 0.01 left rounds up to 1 but only label 0 exists.
        int count = Math.Min((int)MathF.Ceiling(left), countLabels.Length - 1);
        if (count != shownCount)
        {
            shownCount = count;
            countdownText!.Value = countLabels[count];
        }
        ring!.FillAmount = left / length;
        progress!.FillAmount = Elapsed / length;
        if (endCard!.ActiveSelf != Watched) endCard.SetActive(Watched);
    }

    private static void PlaceRacer(UiRect r, float x, float t, float phase)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(x, WaterLine);
        // The absolute sine gives hops of up to 9 units that never dip below the plank top; the
        // phase keeps the two runners out of step.
        r.AnchoredPosition = new Vector2(0f, PlankHalfHeight + MathF.Abs(MathF.Sin(t * 13f + phase)) * 9f);
    }

    private static void Carry(UiRect[] load, int count)
    {
        // Hides from the highest index down, so the column shrinks from its top.
        for (int i = 0; i < load.Length; i++) load[i].Node.LocalScale = i < count ? Vector3.One : Hidden;
    }

    /// <summary>
    /// Rounds down, so negative input wraps too: -0.25 gives 0.75. Waves drifting left rely on
    /// this.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Eases in and out from 0 to 1, with 0.25 giving about 0.16. Callers clamp first, since the
    /// curve turns back outside that range.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Eases to 1 past a slight overshoot (a pop).</summary>
    private static float BackOut(float x)
    {
        // Input must not exceed 1, where the curve would keep growing. The peak is about 1.1 near
        // 0.58, and it ends at exactly 1.
        if (x <= 0f) return 0f;
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float y = x - 1f;
        return 1f + c3 * y * y * y + c1 * y * y;
    }
}
