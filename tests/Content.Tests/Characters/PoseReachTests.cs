using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests.Characters;

/// <summary>
/// A racer left unposed out of view is judged by where its parts are in the pose it last wrote. The scene's
/// visibility margin must be at least as far as any part moves between two poses, or a racer whose true pose
/// reaches into the view could be found outside it and go undrawn.
/// </summary>
public sealed class PoseReachTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]  // small and big-headed
    [InlineData(24)] // tall and broad
    public void NoPartOfARacerMovesFartherThanTheVisibilityMarginBetweenTwoPoses(int look)
    {
        using var rig = new RacerRig(look);
        var renderers = rig.Model.GetAllInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        var places = renderers.Select(_ => new List<Vector3>()).ToList();
        foreach (var state in RacerAnimator.StateNames)
            for (float t = 0f; t <= 1.0001f; t += 0.05f)
            {
                rig.Anim.Play(state, 0, t);
                rig.Host.Runtime.Step(0f); // poses at that moment without moving on
                for (int i = 0; i < renderers.Count; i++)
                {
                    var m = renderers[i].Mesh!;
                    places[i].Add(Vector3.Transform((m.BoundsMin + m.BoundsMax) * 0.5f, renderers[i].Node.WorldMatrix));
                }
            }

        float farthest = 0f;
        string what = "";
        for (int i = 0; i < renderers.Count; i++)
        {
            var p = places[i];
            for (int a = 0; a < p.Count; a++)
                for (int b = a + 1; b < p.Count; b++)
                {
                    float d = Vector3.Distance(p[a], p[b]);
                    if (d > farthest) { farthest = d; what = renderers[i].Owner.Name; }
                }
        }
        float margin = rig.Host.Runtime.Graphics.VisibilityMargin;
        Assert.True(farthest <= margin, $"{what} moves {farthest:0.00} between two poses, beyond the margin of {margin}");
        Assert.True(farthest > margin * 0.5f, $"the margin of {margin} is far wider than the {farthest:0.00} any part moves");
    }
}
