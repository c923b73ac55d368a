/*
 * Plays, adjusts and stops sounds on the Raylib device and accepts either outcome, a working
 * output or none, so the test can run on machines without a sound card.
 */
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The Raylib sound back-end with or without a sound card: every call is safe and voices are tracked.</summary>
public class AudioDeviceTests
{
    [Fact]
    public void EveryCallIsSafeAndStaleVoicesAreIgnored()
    {
        var log = new Log { ToConsole = false, Capture = true };
        using var device = new RaylibAudioDevice(log);
        var clip = new AudioClip("Beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.01f).ToArray());
        var empty = new AudioClip("Nothing", Array.Empty<float>());

        // Volume 0 keeps the test silent. The looping voice does not end by itself, so it is the
        // one adjusted and stopped below.
        int a = device.Play(clip, 0f, loop: true);
        int b = device.Play(clip, 0f, loop: false);
        Assert.Equal(-1, device.Play(empty, 1f, false));
        // Without a device both plays return -1, the same id that an empty clip gets.
        if (!device.IsAvailable)
        {
            Assert.Equal((-1, -1), (a, b));
            Assert.Contains(log.Captured, l => l.Text.Contains("no output device"));
        }
        else
        {
            Assert.True(a >= 0 && b >= 0 && a != b);
        }
        device.Update();
        device.SetVolume(a, 0.5f);
        device.Stop(a);
        device.Stop(a);            // already stopped
        device.SetVolume(a, 1f);   // stale id: ignored
        device.Stop(12345678);
        device.Update();
    }
}
