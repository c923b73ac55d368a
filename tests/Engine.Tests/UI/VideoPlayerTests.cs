/*
 * Checks the video player's life cycle against RecordingVideo, a device that notes what is opened
 * and when each stream is read. Fixture puts the player on an image, and the tests call Play, step
 * frames through the host and then compare the player's state with the device's notes. They cover
 * decoding size and timing, pausing, changing the source, giving up the stream, and failures.
 * Frames have to be stepped for pictures to arrive, since Play itself shows none.
 */
using PlankRacers.TestSupport;

namespace PlankRacers.Engine.Tests.UI;

public class VideoPlayerTests
{
    /// <summary>A 1280×720 window showing a 1920×1080 canvas: a 480×270 image is 320×180 pixels.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new(1280, 720);
        public readonly TempFolder Dir = new();
        public readonly RecordingVideo Device = new();
        public readonly Image Picture;
        public readonly VideoPlayer Player;

        public Fixture(bool withDevice = true)
        {
            // Without this line the video system is left with no device from the test, which is
            // the "no decoder" case.
            if (withDevice) VideoSystem.Of(Ui.Runtime).Device = Device;
            Picture = Ui.Box("Picture", 100, 100, 480, 270);
            File.WriteAllText(Dir.File("a.mp4"), "video");
            // Target and source are set in the callback of Add, so the player has both before a
            // test first calls Play.
            Player = Picture.Owner.Add<VideoPlayer>(p => { p.Target = Picture; p.Source = Dir.File("a.mp4"); });
        }

        public Runtime Runtime => Ui.Runtime;
        /// <summary>
        /// The newest stream; after a source change or a restart this is no longer the one a test
        /// began with, and it throws while none has been opened.
        /// </summary>
        public RecordingVideo.Stream Stream => Device.Streams[^1];
        public int ErrorLines => Ui.Runtime.Log.Captured.Count(l => l.Level == LogLevel.Error);

        public void Dispose() { Ui.Dispose(); Dir.Dispose(); }
    }

    [Fact]
    public void PicturesAreDecodedAtTheImagesSizeInPixelsAndShownOnRealTimeFromTheFirst()
    {
        using var f = new Fixture();
        f.Runtime.Time.TimeScale = 0.1f; // the revive offer's slow motion does not slow a video
        f.Device.StartUpReads = 2;
        Assert.True(f.Player.Play());
        Assert.Equal((f.Dir.File("a.mp4"), 320, 180, true), f.Device.Opened.Single());
        Assert.Same(f.Player.Texture, f.Picture.Sprite!.Texture);
        Assert.Equal((320, 180), (f.Player.Texture!.Width, f.Player.Texture.Height));

        int version = f.Player.Texture.Version;
        // The first two reads bring no picture, so two steps leave both the count and the texture
        // version untouched.
        f.Ui.Host.Step(2);
        Assert.Equal(0, f.Player.FramesShown);
        Assert.Equal(version, f.Player.Texture.Version);
        f.Ui.Host.Step(4);
        Assert.Equal(4, f.Player.FramesShown);
        Assert.True(f.Player.Texture.Version > version);
        // Four pictures were shown and the first pixel value is 4, so the texture holds the latest
        // one.
        Assert.Equal(4, f.Player.Texture.Pixels[0]);
        // The opening picture is asked for until it comes; from then the clock moves a real frame each frame.
        float dt = HeadlessHost.FrameSeconds;
        // Six steps give six reads. The first two come back empty and the third brings the opening
        // picture, all at time 0; then time grows by a full dt per step, not a tenth of it.
        Assert.Equal(new[] { 0, 0, 0, dt, 2 * dt, 3 * dt }, f.Stream.ReadAt.Select(t => (float)t).ToArray());
    }

    [Fact]
    public void PauseHoldsThePicturePlayResumesAndDisablingStopsDecoding()
    {
        using var f = new Fixture();
        f.Player.Play();
        f.Ui.Host.Step(3);
        f.Player.Pause();
        f.Ui.Host.Step(5);
        Assert.Equal(3, f.Player.FramesShown);
        Assert.True(f.Stream.Paused);

        Assert.True(f.Player.Play());
        f.Ui.Host.Step(2);
        Assert.Equal(5, f.Player.FramesShown);
        // One opening in all: resuming goes on with the stream that was paused, and the count runs
        // from 3 to 5.
        Assert.Single(f.Device.Opened);

        // Paused with another file chosen, play starts that file.
        f.Player.Pause();
        File.WriteAllText(f.Dir.File("b.mp4"), "video");
        f.Player.Source = f.Dir.File("b.mp4");
        Assert.True(f.Player.Play());
        Assert.Equal(f.Dir.File("b.mp4"), f.Device.Opened[^1].Path);
        Assert.True(f.Device.Streams[0].Disposed);

        // Disabling gives up the stream, so playing again must open the file anew. That is the
        // third opening: the first file once, the second file twice.
        f.Player.Enabled = false;
        Assert.True(f.Stream.Disposed);
        Assert.False(f.Player.IsPlaying);
        f.Player.Enabled = true;
        Assert.True(f.Player.Play());
        Assert.Equal(3, f.Device.Opened.Count);

        f.Runtime.App.RaiseQuit();
        Assert.True(f.Stream.Disposed);
    }

    // Whatever keeps a video from playing: Play says false, the player reports the failure, and the
    // log says it once however often it is tried.
    [Theory]
    [InlineData("no decoder")]
    [InlineData("decoder missing")]
    [InlineData("no file")]
    [InlineData("broken file")]
    public void AVideoThatCannotPlayFailsWithOneLogLine(string why)
    {
        using var f = new Fixture(withDevice: why != "no decoder");
        if (why == "decoder missing") f.Device.Unavailable = "ffmpeg was not found";
        if (why == "no file") f.Player.Source = f.Dir.File("gone.mp4");
        if (why == "broken file") f.Device.Broken.Add("a.mp4");

        for (int i = 0; i < 3; i++)
        {
            bool started = f.Player.Play();
            f.Ui.Host.Step(2);
            // A broken file is found only once it is read, so Play still answers true and the
            // failure shows after the steps. In the other cases Play can tell at once.
            Assert.Equal(why == "broken file", started);
            Assert.True(f.Player.Failed);
            Assert.False(f.Player.IsPlaying);
            Assert.Equal(0, f.Player.FramesShown);
        }
        Assert.Equal(1, f.ErrorLines);
        // Every stream that was opened must be closed again; where none was opened, the check
        // passes on an empty list.
        Assert.All(f.Device.Streams, s => Assert.True(s.Disposed));
    }
}
