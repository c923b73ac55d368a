/*
 * Checks the rating prompt: when it opens, how stars light and rate, and what each way of closing
 * stores, opens and reports. RatingWorld builds a hidden panel with five stars, a close button and
 * trigger levels 3 and 7, and drives it with a simulated pointer, one frame per move. A typical
 * test opens the panel through RateUs_IsRateTime, steps a frame, acts on it, then reads the panel,
 * the preferences, the opened addresses, the log or the analytics file.
 */
using System.Diagnostics;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Services;

[Collection("Game")]
public sealed class RatingTests
{
    private const string Store = "https://store.example/plank-racers";

    /// <summary>
    /// A level canvas with the rating panel (hidden) over it: five stars in a row, the close button
    /// faded out and its reveal clip; the trigger levels 3 and 7; optionally the analytics manager.
    /// </summary>
    private sealed class RatingWorld : IDisposable
    {
        /// <summary>
        /// Filled while the scene is built and shared with RateUs, so Lit reads the same images
        /// that the panel colours.
        /// </summary>
        private readonly Image[] stars = new Image[5];

        public RatingWorld(bool analytics = false, bool analyticsFail = false)
        {
            World = new TestWorld();
            var events = EventAnalytics.Of(World.Runtime);
            // Set before the scene loads, since the manager's check starts with it; a zero
            // duration keeps the real-time wait short.
            events.CheckDuration = TimeSpan.Zero;
            events.FailCheck = analyticsFail;
            World.Runtime.Scenes.Add("Level", rt =>
            {
                if (analytics) new SceneObject(rt, "AnalyticsManager").Add<AnalyticsManager>();
                var canvas = Ui.ScreenCanvas(rt, "Canvas", new Vector2(1280, 720));
                var panel = Ui.Image(canvas, "RatePanel", Color.Black.WithAlpha(0.5f));
                panel.Rect!.Stretch();
                for (int i = 0; i < stars.Length; i++)
                {
                    stars[i] = Ui.Image(panel, "Star " + (i + 1), Color.White);
                    // StarAt gives a star's centre, and taking off half its size gives the corner:
                    // star 1 is centred on (240, 360) and placed at (200, 320). With 100 between
                    // centres and 80 of width, neighbours are 20 apart and a pointer hits one star
                    // at most.
                    stars[i].Rect!.Place(Vector2.Zero, new Vector2(80, 80), StarAt(i + 1) - new Vector2(40, 40));
                }
                var close = Ui.Rect(panel, "Close");
                close.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
                var reveal = panel.Owner.Add<ClipPlayer>();
                reveal.Clip = new AnimationClipData("Unhide", 0.2f);
                // The clip finds its target by the child name "Close" under the panel that holds
                // the player, so the two names must match.
                reveal.Clip.AnimateMember("Close", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), new ClipKey<float>(0f, 0f), new ClipKey<float>(0.2f, 1f));
                Rate = panel.Owner.Add<RateUs>(r =>
                {
                    r.starImages = stars;
                    r.RemoteData = new RateUs_Remote { levels = { 3, 7 } };
                    r.CloseAnim = reveal;
                    r.StorePageAddress = Store;
                });
                // The stars come after RateUs because each one needs a reference to it.
                for (int i = 0; i < stars.Length; i++)
                {
                    // Declared inside the loop so that each callback captures its own number, 1 to
                    // 5.
                    int num = i + 1;
                    stars[i].Owner.Add<RateUsStar>(s => { s.rateUs_script = Rate; s.starNum = num; });
                }
                CloseGroup = close.Owner.Get<CanvasGroup>()!;
                // Hidden last, once the panel and its children are complete; the tests then open
                // it through RateUs.
                panel.Owner.SetActive(false);
            });
            World.Runtime.Scenes.LoadNow(0);
            World.Step();
            if (!analytics)
            {
                // The service itself is ready; only the manager that hands that over is missing.
                var check = events.CheckAndFixDependenciesAsync();
                while (!check.IsCompleted) Thread.Sleep(1);
            }
            // A failing check is not waited for, because the flag would stay false and the wait
            // would run into its time limit.
            if (analytics && !analyticsFail)
            {
                var clock = Stopwatch.StartNew();
                // Sleeping lets the check finish on its own thread, and stepping runs the drain
                // that sets the flag; the loop needs both.
                while (!AnalyticsManager.IsInitialized && clock.Elapsed < TimeSpan.FromSeconds(10)) { Thread.Sleep(1); World.Step(); }
                Assert.True(AnalyticsManager.IsInitialized, "analytics did not start");
            }
        }

        public TestWorld World { get; }
        public RateUs Rate { get; private set; } = null!;
        public CanvasGroup CloseGroup { get; private set; } = null!;
        public Input Input => World.Runtime.Input;
        public bool Open => Rate.Owner.ActiveSelf;
        public List<Uri> Opened => World.Host.Shell.Opened;

        /// <summary>
        /// Star numbers start at 1: star 4 is at x = 240 + 3 * 100 = 540.
        /// </summary>
        public static Vector2 StarAt(int num) => new(240 + (num - 1) * 100, 360);

        /// <summary>Stars shown lit: coloured <see cref="RateUs.color_selectd"/>.</summary>
        public int Lit => stars.Count(s => s.Color == Rate.color_selectd);

        /// <summary>
        /// The pointer is set first and the frame then handles it; false means the button is up.
        /// </summary>
        public void Hover(int num) { Input.SetPointer(StarAt(num), false); World.Step(); }
        /// <summary>
        /// Star 5 ends at x = 680, so this point is on the canvas but clear of all the stars.
        /// </summary>
        public void PointerAway() { Input.SetPointer(new Vector2(1200, 80), false); World.Step(); }

        /// <summary>Moves onto the star and presses it in one frame.</summary>
        public void Press(int num) { Input.SetPointer(StarAt(num), true); World.Step(); }

        /// <summary>
        /// Read afresh from the data folder on each call, so it shows what has been written by
        /// then.
        /// </summary>
        public List<AnalyticsRecord> Ratings() =>
            new AnalyticsFile(World.Folder, new Log { ToConsole = false }).ReadAll().Where(r => r.Event == RateUs.RatingEvent).ToList();

        /// <summary>
        /// The whole line has to match, trailing spaces included.
        /// </summary>
        public bool Logged(string line) => World.Log.Captured.Any(l => l.Text == line);

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(3, false, false, true)]
    [InlineData(7, false, false, true)]
    [InlineData(4, false, false, false)]
    [InlineData(7, true, false, false)]    // rated once: never again by itself
    [InlineData(4, true, true, true)]      // the player asks: always
    [InlineData(4, false, true, true)]
    public void TheCheckShowsThePanelAfterATriggerLevelUntilThePlayerHasRatedOrWheneverThePlayerAsks(int level, bool rated, bool playerClick, bool due)
    {
        using var w = new RatingWorld();
        if (rated) w.World.Prefs.SetInt(RateUs.IsRateDoneKey, 1);

        // The two calls differ in effect: RateUs_Availability just answers, while
        // RateUs_IsRateTime also opens the panel when the answer is yes.
        bool answer = playerClick ? w.Rate.RateUs_Availability(level, true) : w.Rate.RateUs_IsRateTime(level);
        Assert.Equal(due, answer);
        Assert.Equal(level, w.Rate.level);
        Assert.True(w.Logged($">> rateUs. isDone:{(rated ? "True" : "False")}  "));
        // A player's request gets the answer true with the panel still closed; opening it is left
        // to the caller.
        Assert.Equal(!playerClick && due, w.Open);
    }

    [Fact]
    public void WithNoTriggerLevelsThePanelNeverOpensByItself()
    {
        using var w = new RatingWorld();
        w.Rate.RemoteData.levels.Clear();
        // The range covers 3 and 7, which would have opened the panel before the list was cleared.
        for (int level = 1; level <= 20; level++) Assert.False(w.Rate.RateUs_IsRateTime(level));
        Assert.False(w.Open);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void PressingAStarRatesOpensTheStorePageStoresTheFlagAndClosesInThatFrame(int star)
    {
        using var w = new RatingWorld();
        int closes = 0;
        w.Rate.SetCallback(() => closes++);
        Assert.True(w.Rate.RateUs_IsRateTime(3));
        w.World.Step();

        w.Press(star);
        Assert.False(w.Open);
        // Move and press arrive in the same frame, so the star must take the hover count before it
        // rates.
        Assert.Equal(star, w.Lit);
        Assert.Equal(new[] { new Uri(Store) }, w.Opened);
        Assert.Equal(1, w.World.StoredPrefs().GetInt(RateUs.IsRateDoneKey));
        Assert.Equal(1, closes);
        Assert.True(w.Logged(star.ToString()));
        // This line is logged for one and three stars as well, not just for five.
        Assert.True(w.Logged(">>> Rate_FullStar"));
        Assert.True(w.Logged($">>> RateUs - Toast Rate Done. star: {star}"));

        // Later results screens leave the prompt closed.
        Assert.False(w.Rate.RateUs_IsRateTime(7));
        Assert.False(w.Open);
    }

    [Fact]
    public void HoveringLightsTheStarsUpToThePointerAndLeavingKeepsTheLastCount()
    {
        using var w = new RatingWorld();
        w.Rate.RateUs_IsRateTime(3);
        w.World.Step();
        Assert.Equal(0, w.Lit);
        w.Hover(2);
        Assert.Equal(2, w.Lit);
        w.Hover(4);
        Assert.Equal(4, w.Lit);
        w.PointerAway();
        // The count and the lit stars must agree: leaving clears neither, and a later close
        // reports this count.
        Assert.Equal((4, 4), (w.Rate.starCount, w.Lit));
        Assert.True(w.Open);
        Assert.Empty(w.Opened);
    }

    [Fact]
    public void SubmittingWithNoStarLitKeepsThePanelOpenRunsTheWaveTwiceThenShowsNoStarLit()
    {
        using var w = new RatingWorld();
        w.Rate.RateUs_IsRateTime(3);
        w.World.Step();

        w.Rate.Btn_Submit();
        var lit = new List<int>();
        // 120 frames are 2 s at 60 frames a second, enough for both passes and the dark time after
        // them.
        for (int i = 0; i < 120; i++) { w.World.Step(); lit.Add(w.Lit); }

        // Neighbouring frames are paired and a wave is counted where the row becomes full: (4, 5)
        // counts, (5, 5) does not.
        int waves = lit.Zip(lit.Skip(1), (a, b) => a < 5 && b == 5).Count(up => up);
        Assert.Equal(2, waves);
        // Each pass lights the stars one by one, 0.08 s apart, holds 0.4 s and clears: 1.44 s in all.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, lit.Take(40).Distinct());
        // Frame 81 is inside the second hold, which runs from 0.72 + 0.32 = 1.04 s to 1.44 s.
        Assert.Equal(5, lit[(int)(1.35f * 60)]);
        Assert.All(lit.Skip((int)(1.5f * 60)), n => Assert.Equal(0, n));
        Assert.True(w.Open);
        Assert.Empty(w.Opened);
        Assert.Equal(0, w.World.Prefs.GetInt(RateUs.IsRateDoneKey));
        Assert.True(w.Logged(">>> RateUs - didant Rate. star: 0"));
    }

    [Theory]
    [InlineData(true, false, nameof(RateUs.BackMenu), "level:7_done:False_rate:4")]
    [InlineData(true, false, nameof(RateUs.Menu_Close), null)]
    [InlineData(true, true, nameof(RateUs.BackMenu), null)]     // analytics could not start
    [InlineData(false, false, nameof(RateUs.BackMenu), null)]   // no analytics manager
    public void ClosingWithoutARatingReportsLevelFlagAndStarsOnlyThroughBackMenuWhileAnalyticsRun(bool analytics, bool fail, string close, string? reported)
    {
        using var w = new RatingWorld(analytics, fail);
        w.Rate.RateUs_IsRateTime(7);
        w.World.Step();
        w.Hover(4);
        // Moving away first shows that the report uses the kept count of 4 and not a star under
        // the pointer.
        w.PointerAway();

        if (close == nameof(RateUs.BackMenu)) w.Rate.BackMenu();
        else w.Rate.Menu_Close();
        Assert.False(w.Open);
        Assert.Equal(close == nameof(RateUs.BackMenu), w.Logged(">>> RateUs - backMenu"));
        var ratings = w.Ratings();
        // Of these cases just BackMenu with running analytics leaves a record, and then exactly
        // one.
        if (reported == null) Assert.Empty(ratings);
        else Assert.Equal(reported, Assert.Single(ratings).Parameters[EventAnalytics.ParameterValue]);
        Assert.Empty(w.Opened);
    }

    [Theory]
    [InlineData("star")]
    [InlineData(nameof(RateUs.BackMenu))]
    [InlineData(nameof(RateUs.Menu_Close))]
    public void TheCloseCallbackRunsOnEveryCloseAndNeverOnOpen(string how)
    {
        using var w = new RatingWorld();
        int closes = 0;
        w.Rate.SetCallback(() => closes++);
        w.Rate.RateUs_IsRateTime(3);
        // Opening a panel that is already open must not count as a close either.
        w.Rate.RateUs_ActiveMenu(true);
        w.World.Step();
        Assert.Equal(0, closes);

        if (how == "star") w.Press(2);
        else if (how == nameof(RateUs.BackMenu)) w.Rate.BackMenu();
        else w.Rate.Menu_Close();
        Assert.Equal(1, closes);
        Assert.False(w.Open);
    }

    [Fact]
    public void TheCloseButtonIsRevealedThreeSecondsAfterThePanelFirstOpens()
    {
        using var w = new RatingWorld();
        w.Rate.RateUs_IsRateTime(3);
        // The clip starts at 3 s and takes 0.2 s, so the button is still invisible at 2.9 s and
        // fully shown by 3.3 s.
        w.World.StepSeconds(2.9f);
        Assert.Equal(0f, w.CloseGroup.Alpha);
        w.World.StepSeconds(0.4f);
        Assert.Equal(1f, w.CloseGroup.Alpha);
    }
}
