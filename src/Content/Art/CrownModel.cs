using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Art;

/// <summary>
/// The leader's crown: a deep gold band with five pointed tips, red gems and a red velvet cap, about 0.9 wide, with a soft
/// gold glow behind it that always faces the camera. Its visible part rides above a tall column
/// (<see cref="CrownLift"/>), so the leader reads from behind. No particles: those would draw from the
/// race's shared random numbers.
/// </summary>
internal static class CrownModel
{
    /// <summary>Size of the crown against a unit-sized head piece.</summary>
    public const float Scale = 1.3f;

    public static SceneObject Make(Runtime rt, Mesh cylinder, Mesh sphere)
    {
        var t = SceneObject.CreateTemplate("Crown", rt);
        var look = new SceneObject(rt, "Look", t.Node);
        // Deep gold with a little self-light: the sun brightens it to gold rather than washing it out to yellow.
        var bright = new Material("Crown gold", Color.FromHex("#B8740A")) { Emission = new Color(0.12f, 0.06f, 0.0f) };
        var velvet = Palette.Of(Color.FromHex("#B0122B"));
        var gem = Palette.Of(Color.FromHex("#E5383B"), Characters.Finish.Glow);

        look.Node.LocalScale = new Vector3(Scale);
        const float radius = 0.34f, bandHeight = 0.2f;
        var cap = new SceneObject(rt, "Cap", look.Node);
        cap.Node.LocalPosition = new Vector3(0, bandHeight, 0);
        cap.Node.LocalScale = new Vector3(radius * 1.9f, bandHeight * 1.5f, radius * 1.9f);
        cap.Add<MeshRenderer>(r => { r.Mesh = sphere; r.Material = velvet; r.CastShadow = false; });
        var band = new SceneObject(rt, "Band", look.Node);
        band.Node.LocalPosition = new Vector3(0, bandHeight * 0.5f, 0);
        band.Add<MeshRenderer>(r => { r.Mesh = ShapeMeshes.Cone(bandHeight, radius, radius * 1.08f); r.Material = bright; r.CastShadow = false; });
        var rim = new SceneObject(rt, "Rim", look.Node);
        rim.Node.LocalPosition = new Vector3(0, 0.02f, 0);
        rim.Node.LocalScale = new Vector3(radius * 2.1f, 0.05f, radius * 2.1f);
        rim.Add<MeshRenderer>(r => { r.Mesh = cylinder; r.Material = bright; r.CastShadow = false; });
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var tip = new SceneObject(rt, "Point " + i, look.Node);
            tip.Node.LocalPosition = dir * radius * 0.98f + Vector3.UnitY * bandHeight;
            tip.Add<MeshRenderer>(r => { r.Mesh = ShapeMeshes.Cone(0.24f, 0.1f, 0f, 10); r.Material = bright; r.CastShadow = false; });
            var ball = new SceneObject(rt, "Tip " + i, tip.Node);
            ball.Node.LocalPosition = new Vector3(0, 0.25f, 0);
            ball.Node.LocalScale = new Vector3(0.07f);
            ball.Add<MeshRenderer>(r => { r.Mesh = sphere; r.Material = bright; r.CastShadow = false; });
            var stone = new SceneObject(rt, "Gem " + i, look.Node);
            stone.Node.LocalPosition = dir * radius * 1.04f + Vector3.UnitY * (bandHeight * 0.5f);
            stone.Node.LocalScale = new Vector3(0.075f);
            stone.Add<MeshRenderer>(r => { r.Mesh = sphere; r.Material = gem; r.CastShadow = false; });
        }
        // Not under the look: the lift keeps it behind the crown as the camera sees it.
        var glow = new SceneObject(rt, "Glow", t.Node);
        glow.Add<SpriteRenderer>(s => { s.Sprite = Glow(); s.Billboard = true; s.PixelsPerUnit = 64f / 1.9f; s.Color = new Color(1f, 0.78f, 0.25f, 0.75f); });
        t.Add<CrownLift>(c => { c.Look = look.Node; c.Glow = glow.Node; });
        return t;
    }

    /// <summary>A soft round glow, brightest in the middle.</summary>
    private static Sprite Glow() => Paint.Once("Crown glow", () => Paint.Sprite("Crown glow", 64, (u, v) =>
    {
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        float a = MathX.Clamp01(1f - d);
        return Color.White.WithAlpha(a * a * a);
    }));
}
