using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// Scene 0, loaded once: the start-up loader, the audio manager with the music, the ad, analytics and
/// reminder managers and the water bottom (all kept for the whole run) and a title card shown while
/// the loader waits.
/// </summary>
internal static class StartUpScene
{
    /// <summary>World height of the water bottom, below the surface at 0 and the drowning height.</summary>
    public const float WaterBottomY = -3f;

    public static void Build(Runtime rt, ContentAssets assets)
    {
        var loader = new SceneObject(rt, "LoadManager");
        loader.Add<LoadManager>();
        loader.Add<ContentWarmup>(w => w.Assets = assets);
        var audio = new SceneObject(rt, "HyperAudioManager");
        audio.Add<HyperAudioManager>();
        audio.Add<Sounds.MusicStart>(m => m.Music = assets.Music);
        PlankRacers.Content.Ads.AdsSetup.AddTo(rt);
        PlankRacers.Content.Services.ServicesSetup.AddTo(rt);
        OfflineScreen.AddEarnings(rt);

        var water = new SceneObject(rt, "WaterButtom");
        water.Node.Position = new Vector3(0, WaterBottomY, 0);
        // The sprite lies flat, facing up, under the water surface.
        water.Node.Rotation = MathX.Euler(90f, 0f, 0f);
        water.Add<SpriteRenderer>(s => { s.Sprite = assets.Enviroments[0].Water; s.PixelsPerUnit = 1.4f; });
        water.Add<WaterButtom>();

        var cam = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>(c => { c.DrawSky = false; c.Background = Color.FromHex("#2B59C3"); });

        var canvas = Ui.ScreenCanvas(rt, "Splash", LevelScreens.Reference, 0.5f);
        var bg = Ui.Image(canvas, "Background", Color.FromHex("#2B59C3"));
        bg.Rect!.Stretch();
        UiStyle.ShadowLabel(canvas, "Title", "PLANK RACERS", 110, UiStyle.Gold, new Vector2(0.5f, 0.5f), new Vector2(1100, 150), new Vector2(0, 40));
        var coin = Ui.Image(canvas, "Coin", Color.White, assets.CoinSprite);
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(72, 72), new Vector2(0, -80));
        UiStyle.ShadowLabel(canvas, "Loading", "LOADING...", 30, Color.White, new Vector2(0.5f, 0f), new Vector2(400, 50), new Vector2(0, 60));
    }
}
