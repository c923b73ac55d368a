using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Promo;

[Collection("Game")]
public sealed class PromoPanelTests
{
    [Fact]
    public void Scratch()
    {
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        var video = UIManager.Instance!.MiniVideo!;
        var card = w.Runtime.FindObject("PromoVideo")!;
        video.canvasGroup!.Alpha = 1f;
        video.link = "https://example.com/x";
        var face = card.Node.FindDeep("Face")!.Owner;
        var center = face.Get<UiRect>()!.ScreenRect.Center;
        var hit = UiSystem.For(w.Runtime).HitTest(center);
        Assert.Equal("Face", hit?.Name);
    }
}
