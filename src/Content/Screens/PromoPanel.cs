using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Game.Promo;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The menu's promo video: a white card at the bottom right with the video on a dark screen and the
/// promoted game's name under it, and a round close button on its corner. A click on the card opens
/// the game's link. The card is hidden (see-through, letting the pointer pass) until a video plays.
/// The panel's controller and the downloads sit on an object of their own beside the menu, so they
/// keep running, and clean up at quit, after the menu has gone for the race.
/// </summary>
internal static class PromoPanel
{
    /// <summary>This game's own application identifier: its own entry in a promo catalogue is never shown.</summary>
    public const string ApplicationIdentifier = "com.plankracers.game";

    public static readonly Vector2 CardSize = new(312, 238);
    public static readonly Vector2 ScreenSize = new(288, 162);

    public static VideoManager Build(Runtime rt, Canvas canvas, UiRect menu)
    {
        var settings = PromoSettings.For(rt);

        var holder = Ui.Rect(menu, "PromoVideo");
        holder.Place(new Vector2(1f, 0f), CardSize, new Vector2(-28, 36));
        // A portrait window's bottom row is the start control: the card stands, smaller, above the name box.
        var portrait = PortraitLayout.Layout.Of(holder);
        portrait.AnchoredPosition = new Vector2(-16, 300);
        holder.Owner.Add<PortraitLayout>(l => { l.Portrait = portrait; l.PortraitScale = 0.8f; });
        var group = holder.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
        SoftShadow(holder);
        var face = Ui.Image(holder, "Face", Card);
        face.CornerRadius = 24;
        face.Rect!.Stretch();
        var click = face.Owner.Add<Button>();

        var screen = Ui.Image(face, "Screen", Ink);
        screen.CornerRadius = 12;
        screen.RaycastTarget = false;
        screen.Rect!.Place(new Vector2(0.5f, 1f), ScreenSize, new Vector2(0, -12));
        var picture = Ui.Image(screen, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.Rect!.Stretch();
        var player = picture.Owner.Add<VideoPlayer>(p => { p.Target = picture; p.Loop = true; p.Volume = 0.5f; });

        var name = Label(face, "GameName", "", 30, Ink);
        name.RaycastTarget = false;
        name.Rect!.Stretch(16, 10, 16, ScreenSize.Y + 20);

        var close = Ui.Image(holder, "Close", Ink);
        close.CornerRadius = 22;
        close.Rect!.Place(new Vector2(1f, 1f), new Vector2(44, 44), new Vector2(14, 14));
        var closeButton = close.Owner.Add<Button>();
        Label(close, "X", "×", 30, Color.White).RaycastTarget = false;

        // Beside the menu, not in it: the menu is switched off when the race starts.
        var controller = Ui.Rect(canvas, "PromoVideoManager");
        controller.Owner.Add<DownloadManager>(d =>
        {
            d.fileUrl = settings.CatalogueUrl;
            d.maxDownloadBytes = settings.MaxDownloadBytes;
            d.applicationIdentifier = ApplicationIdentifier;
        });
        var video = controller.Owner.Add<VideoManager>(v =>
        {
            v.canvasGroup = group;
            v.videoPlayer = player;
            v.gameNameText = name;
            v.multipleVideo = true;
            v.autoClose = false;
            v.videoPlayTime = 8;
        });
        click.Clicked += video.OpenLink;
        closeButton.Clicked += video.Hide;
        return video;
    }
}
