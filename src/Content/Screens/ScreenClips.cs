/*
 * Builds two keyed clips, a short scale pop for the coin counter and a longer scale-and-fade for
 * the toast. Each call returns a new clip, and playing it is left to the caller. The tracks find
 * their targets by the strings "CoinCounter" and "Toast", so renaming either object means changing
 * the string here too.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>The screen manager's clips: the coin counter's pop and the toast's pop-and-fade.</summary>
internal static class ScreenClips
{
    public static AnimationClipData CoinPop()
    {
        var clip = new AnimationClipData("Coin_Pop", 0.28f);
        clip.AnimateScale("CoinCounter",
            new ClipKey<Vector3>(0f, Vector3.One, KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.08f, new Vector3(1.2f, 1.2f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.28f, Vector3.One));
        return clip;
    }

    public static AnimationClipData ToastPop()
    {
        var clip = new AnimationClipData("Toast_Pop", 2.2f);
        clip.AnimateScale("Toast",
            new ClipKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.14f, new Vector3(1.08f, 1.08f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.26f, Vector3.One));
        // The two equal keys hold full opacity from 0.12 s to 1.7 s; the last 0.5 s fades out.
        clip.AnimateMember("Toast", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, 0f),
            new ClipKey<float>(0.12f, 1f),
            new ClipKey<float>(1.7f, 1f),
            new ClipKey<float>(2.2f, 0f));
        return clip;
    }
}
