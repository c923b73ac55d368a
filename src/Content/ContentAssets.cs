using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Content.Characters;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Sounds;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content;

/// <summary>
/// Everything the scenes of one runtime share: environments, the ground-tile material, sounds,
/// pictures, meshes and the templates kept outside every scene. Made once per runtime by
/// <see cref="GameBuild.Register"/>; templates are made on first use.
/// </summary>
public sealed class ContentAssets
{
    private readonly Runtime runtime;
    private Collectible_UI? coinTemplate;
    private SceneObject? crownTemplate;
    private Platform? plankTemplate;
    private ParticlePool? splashTemplate;
    private PlayerController? playerTemplate;
    private List<CharacterData>? characters;
    private AnimatorController? racerController;

    public ContentAssets(Runtime runtime)
    {
        this.runtime = runtime;
        // The sounds are made (once per process) while the pictures are painted.
        var soundsMade = Task.Run(() => SoundSet.Shared);
        WaterMat = new Material("Water", new Color(0.55f, 0.85f, 0.95f, 0.55f)) { Water = true, Transparent = true };
        Enviroments = Environments.Make(WaterMat);
        TilesMat = new Material("Ground tiles", Color.White, Enviroments[0].TileTexture);
        // Every effect is synthesized to the same loudness; these volumes set the mix. Frequent sounds
        // (steps, pick-ups, laid planks) sit under the rare ones (a push, the finish).
        var sounds = soundsMade.Result;
        CountDown_sfx = new HyperAudioEvent(sounds.CountDown, ClipType.sfx, 0.7f);
        CoinCollect_sfx = new HyperAudioEvent(sounds.CoinCollect, ClipType.sfx, 0.5f);
        StandReached_sfx = new HyperAudioEvent(sounds.StandChime, ClipType.sfx, 0.6f);
        Music = new HyperAudioEvent(sounds.Music, ClipType.music, 0.35f);
        CoinSprite = Icons.Coin();
        DotSprite = Icons.Dot();
        Box = Mesh.Box();
        Capsule = Mesh.Capsule();
        Sphere = Mesh.Sphere();
        Cylinder = Mesh.Cylinder();
        WaterSurface = Mesh.Plane(400f, 400f, 64, "Water surface");
        BodyMat = new Material("Player body", Color.FromHex("#FF8C42"));
        SkinMat = new Material("Skin", Color.FromHex("#FFD7B5"));
        GoldMat = new Material("Gold", Color.FromHex("#FFC83D")) { Emission = new Color(0.25f, 0.18f, 0.02f) };
        FinishMat = new Material("Finish", Color.White, Checker());
        RacerTemplates.DefineLayers();
        WoodMat = new Material("Plank wood", Color.White, SharedWood.Value) { ShadeVariety = Art.PlankSkins.PlankShadeVariety };
        PickUpMat = new Material("Pick-up glow", Color.FromHex("#FFB347")) { Emission = new Color(0.55f, 0.32f, 0.05f) };
        StackCollect = new HyperAudioEvent(sounds.StackCollect, ClipType.sfx, 0.45f);
        PlatformDrop = new HyperAudioEvent(sounds.PlatformDrop, ClipType.sfx, 0.45f);
        FootStep = new HyperAudioEvent(sounds.FootStep, ClipType.sfx, 0.3f);
        DrownSF = new HyperAudioEvent(sounds.Drown, ClipType.sfx, 0.7f);
        Push_sfx = new HyperAudioEvent(sounds.Push, ClipType.sfx, 0.75f);
        Finish_sfx = new HyperAudioEvent(sounds.Finish, ClipType.sfx, 0.75f);
        PlankSkins = Art.PlankSkins.Make(Box, WoodMat);
        // The characters' shop icons are only painted pictures: paint them now, off the main thread, instead
        // of when the first level makes the character records.
        Task.Run(() => { foreach (var look in Catalogue.Looks) Catalogue.Icon(look); });
    }

    private int warmedUp;

    /// <summary>
    /// Makes the next of the templates the first level needs (the racers, the planks, the 27 character models,
    /// the crown...), so that they are ready before it loads rather than made by it. One piece a call, each a few
    /// milliseconds, for a loader to run in its idle frames; false once everything is made.
    /// </summary>
    public bool WarmUpNext()
    {
        int step = warmedUp++;
        switch (step)
        {
            case 0: _ = RacerController; return true;
            case 1: _ = PlankTemplate; return true;
            case 2: _ = SplashTemplate; return true;
            case 3: _ = CrownTemplate; return true;
            case 4: _ = CoinTemplate; return true;
            case 5: _ = PlayerTemplate; return true;
        }
        int look = step - 6;
        if (look < Catalogue.Count)
        {
            characterModels ??= new SceneObject[Catalogue.Count];
            characterModels[look] ??= Catalogue.BuildModel(runtime, Catalogue.Look(look));
            return true;
        }
        warmedUp--;
        return false;
    }

    private SceneObject[]? characterModels;

    public Material WoodMat { get; }
    public Material PickUpMat { get; }
    public HyperAudioEvent StackCollect { get; }
    public HyperAudioEvent PlatformDrop { get; }
    public HyperAudioEvent FootStep { get; }
    public HyperAudioEvent DrownSF { get; }
    public HyperAudioEvent Push_sfx { get; }
    public HyperAudioEvent Finish_sfx { get; }

    /// <summary>A multiplier stand reached (the stands' activation sound).</summary>
    public HyperAudioEvent StandReached_sfx { get; }

    /// <summary>The music loop, played on the music channel from start-up.</summary>
    public HyperAudioEvent Music { get; }

    /// <summary>Every sound effect event of the game, for balancing and checks.</summary>
    public IReadOnlyList<HyperAudioEvent> SoundEffects =>
        new[] { CountDown_sfx, CoinCollect_sfx, StandReached_sfx, StackCollect, PlatformDrop, FootStep, DrownSF, Push_sfx, Finish_sfx };

    /// <summary>The plank skins; the first is plain wood.</summary>
    public List<PlatformData> PlankSkins { get; }

    /// <summary>The plank template, shared by every racer.</summary>
    public Platform PlankTemplate => plankTemplate ??= RacerTemplates.MakePlank(runtime, Box, WoodMat);

    /// <summary>The pooled water splash.</summary>
    public ParticlePool SplashTemplate => splashTemplate ??= RacerTemplates.MakeSplash(runtime);

    /// <summary>The character looks the racers can wear (model templates).</summary>
    public List<CharacterData> Characters => characters ??= Catalogue.MakeCharacterData(runtime, characterModels);

    /// <summary>The racers' animation state machine (one per runtime).</summary>
    public AnimatorController RacerController => racerController ??= Catalogue.CreateController(() => new Climb());

    /// <summary>The player's racer template.</summary>
    public PlayerController PlayerTemplate => playerTemplate ??= PlayerRacer.Make(runtime, this);

    public EnviromentData[] Enviroments { get; }
    public Material TilesMat { get; }
    public HyperAudioEvent CountDown_sfx { get; }
    public HyperAudioEvent CoinCollect_sfx { get; }
    public Sprite CoinSprite { get; }
    public Sprite DotSprite { get; }
    public Mesh Box { get; }
    public Mesh Capsule { get; }
    public Mesh Sphere { get; }
    public Mesh Cylinder { get; }
    public Mesh WaterSurface { get; }
    public Material WaterMat { get; }
    public Material BodyMat { get; }
    public Material SkinMat { get; }
    public Material GoldMat { get; }
    public Material FinishMat { get; }

    /// <summary>The flying coin of the screen overlay.</summary>
    public Collectible_UI CoinTemplate => coinTemplate ??= MakeCoinTemplate();

    /// <summary>The leader's crown.</summary>
    public SceneObject CrownTemplate => crownTemplate ??= Art.CrownModel.Make(runtime, Cylinder, Sphere);

    private Collectible_UI MakeCoinTemplate()
    {
        var t = SceneObject.CreateTemplate("Flying Coin", runtime);
        t.Add<UiRect>(r => r.SizeDelta = new Vector2(46, 46));
        t.Add<Image>(i => { i.Sprite = CoinSprite; i.RaycastTarget = false; });
        return t.Add<Collectible_UI>(c =>
        {
            c.MoveTime = 0.75f;
            c.initialPoolSize = 10;
            // Slow start, fast arrival: the shower hangs for a moment, then streams into the counter.
            c.MoveCurve = new Curve(new CurveKey(0f, 0f, 0f, 0.2f), new CurveKey(1f, 1f, 2.2f, 0f));
        });
    }

    // Painted once per process: textures never change after painting, and every runtime's wood looks the same.
    private static readonly Lazy<Texture> SharedWood = new(WoodGrain);

    // Warm planks with darker grain lines along their length.
    private static Texture WoodGrain() => new Texture("Wood grain", 64, 64).Fill((u, v) =>
    {
        float grain = 0.5f + 0.5f * MathF.Sin(v * 38f + MathF.Sin(u * 9f) * 2.2f);
        var light = Color.FromHex("#D9A066");
        var dark = Color.FromHex("#A86B3C");
        // A darker rim on every face: stacked and laid planks read as separate boards.
        float rim = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float edge = rim < 0.06f ? 0.55f : 1f;
        var c = Color.Lerp(dark, light, 0.35f + 0.65f * grain);
        return new Color(c.R * edge, c.G * edge, c.B * edge, 1f);
    });

    private static Texture Checker() => new Texture("Finish checker", 64, 64) { Smooth = false }.Fill((u, v) =>
        (((int)(u * 8) + (int)(v * 8)) & 1) == 0 ? Color.White : Color.FromHex("#222222"));
}
