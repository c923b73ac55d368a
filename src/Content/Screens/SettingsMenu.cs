using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The settings gear at the top left of the menu and the small rounded panel it opens below itself,
/// with the vibration switch (a green track with the knob at the right while vibration is on, a grey
/// one with the knob at the left while it is off) and the RATE US button under it. The panel pops
/// open and shrinks away again ("Setting_Open", "Setting_Close"); while closed it is invisible and
/// lets the pointer through.
/// </summary>
internal static class SettingsMenu
{
    public const float GearSize = 84f;
    public static readonly Vector2 PanelSize = new(360, 196);
    private const float RowHeight = 112f;

    /// <summary>Path of the RATE US button's face under the settings object.</summary>
    public const string RateButtonPath = "Panel/RateUs/Face";

    public static Setting Build(Component menu)
    {
        var holder = Ui.Rect(menu, "Settings");
        holder.Place(new Vector2(0f, 1f), new Vector2(GearSize, GearSize), new Vector2(24, -24));

        var gear = Ui.Image(holder, "Gear", Glass);
        gear.CornerRadius = GearSize * 0.5f;
        gear.Rect!.Stretch();
        var gearButton = gear.Owner.Add<Button>();
        var cog = Ui.Image(gear, "Icon", Color.White, Gear());
        cog.RaycastTarget = false;
        cog.PreserveAspect = true;
        cog.Rect!.Stretch(12, 12, 12, 12);

        // The panel hangs below the gear from its top-left corner, so it grows out of the gear.
        var panel = ShadowPanel(holder, "Panel", UiStyle.Card, new Vector2(0f, 0f), PanelSize, new Vector2(0, -12), 30);
        panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(0, -12);
        panel.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
        panel.Node.LocalScale = new Vector3(0.6f, 0.6f, 1f);

        var row = Ui.Rect(panel, "Vibration");
        row.Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X, RowHeight));
        var caption = Label(row, "Caption", "VIBRATION", 30, Ink, TextAnchor.MiddleLeft);
        caption.Rect!.Stretch(28, 0, 150, 0);
        var icon = Ui.Image(row, "Switch", Color.White);
        icon.PreserveAspect = true;
        icon.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(120, 64), new Vector2(-24, 0));
        var switchButton = icon.Owner.Add<Button>();
        // Opens the rating prompt whenever the player likes (the level's rating panel wires it).
        Pill(panel, "RateUs", "RATE US", Orange, OrangeLip, new Vector2(0.5f, 0f), new Vector2(PanelSize.X - 56, 62), new Vector2(0, 22), 28);

        var anim = holder.Owner.Add<ClipPlayer>();
        anim.AddClip(Open());
        anim.AddClip(Close());

        var setting = holder.Owner.Add<Setting>(s =>
        {
            s.VibrationIcon = icon;
            s.VibrateOn = Switch(true);
            s.VibrateOff = Switch(false);
            s.Anim = anim;
        });
        gearButton.Clicked += setting.OnGearClick;
        switchButton.Clicked += setting.OnVibrateClick;
        return setting;
    }

    /// <summary>"Setting_Open": the panel grows out of the gear past its size and settles, fading in.</summary>
    public static AnimationClipData Open()
    {
        var clip = new AnimationClipData("Setting_Open", 0.24f);
        clip.AnimateScale("Panel",
            new ClipKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.14f, new Vector3(1.06f, 1.06f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.24f, Vector3.One));
        clip.AnimateMember("Panel", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, 0f),
            new ClipKey<float>(0.1f, 1f),
            new ClipKey<float>(0.24f, 1f));
        return clip;
    }

    /// <summary>"Setting_Close": the panel shrinks back toward the gear and fades out.</summary>
    public static AnimationClipData Close()
    {
        var clip = new AnimationClipData("Setting_Close", 0.16f);
        clip.AnimateScale("Panel",
            new ClipKey<Vector3>(0f, Vector3.One, KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.16f, new Vector3(0.6f, 0.6f, 1f)));
        clip.AnimateMember("Panel", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, 1f),
            new ClipKey<float>(0.16f, 0f));
        return clip;
    }

    /// <summary>A white cog of eight teeth with a hole.</summary>
    public static Sprite Gear() => Paint.Once("Gear", PaintGear);

    private static Sprite PaintGear() => Paint.Sprite("Gear", 96, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // Teeth: a squared-off wave round the rim.
        float wave = MathX.Clamp01(MathF.Cos(a * 8f) * 2.2f + 0.4f);
        float outer = 0.34f + 0.1f * wave;
        float body = MathF.Min(outer - r, r - 0.13f);
        return new Color(1, 1, 1, Paint.Inside(body, 0.02f));
    });

    /// <summary>The switch's picture: a rounded track, green with the knob at the right when
    /// <paramref name="on"/>, grey with the knob at the left when off.</summary>
    public static Sprite Switch(bool on) =>
        on ? Paint.Once("Switch on", static () => PaintSwitch(true)) : Paint.Once("Switch off", static () => PaintSwitch(false));

    private static Sprite PaintSwitch(bool on)
    {
        var track = on ? Green : Color.FromHex("#AEB6C8");
        var edge = on ? GreenLip : Color.FromHex("#8A93A8");
        var tex = new Texture(on ? "Switch on" : "Switch off", 120, 64) { Repeat = false }.Fill((u, v) =>
        {
            // Work in track units: 120 x 64 pixels, a pill of radius 30 with a knob of radius 24.
            float px = u * 120f, py = v * 64f;
            float cx = Math.Clamp(px, 32f, 88f);
            float d = 30f - Vector2.Distance(new Vector2(px, py), new Vector2(cx, 32f));
            if (d < -1f) return new Color(1, 1, 1, 0);
            var c = Paint.Mix(edge, track, Paint.Inside(d - 3f, 1.5f));
            float knobX = on ? 88f : 32f;
            float knob = 24f - Vector2.Distance(new Vector2(px, py), new Vector2(knobX, 32f));
            c = Paint.Over(c, Ink.WithAlpha(0.25f), Paint.Inside(24f - Vector2.Distance(new Vector2(px, py), new Vector2(knobX, 34.5f)), 2f));
            c = Paint.Over(c, Color.White, Paint.Inside(knob, 1.5f));
            return c.WithAlpha(Paint.Inside(d, 1.5f));
        });
        return new Sprite(tex.Name, tex);
    }
}
