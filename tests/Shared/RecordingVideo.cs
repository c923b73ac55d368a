using PlankRacers.Engine;

namespace PlankRacers.TestSupport;

/// <summary>
/// A video decoder that decodes nothing: it records what it was asked to open and hands out one new
/// frame per read, every pixel holding the frame's number in its red byte. Files named in
/// <see cref="Broken"/> fail as a bad file would; <see cref="Unavailable"/> stands for a missing decoder.
/// </summary>
public sealed class RecordingVideo : IVideoDevice
{
    public string? Unavailable { get; set; }
    public List<(string Path, int Width, int Height, bool Loop)> Opened { get; } = new();
    public HashSet<string> Broken { get; } = new();
    public List<Stream> Streams { get; } = new();
    /// <summary>Reads that find no frame yet after each open, as while a real decoder starts up.</summary>
    public int StartUpReads { get; set; }

    public IVideoStream Open(string path, int width, int height, bool loop, float volume)
    {
        Opened.Add((path, width, height, loop));
        var s = new Stream(Broken.Contains(Path.GetFileName(path)), StartUpReads);
        Streams.Add(s);
        return s;
    }

    public sealed class Stream(bool broken, int startUpReads) : IVideoStream
    {
        public int Frames { get; private set; }
        public List<double> ReadAt { get; } = new();
        public bool Paused { get; private set; }
        public bool Disposed { get; private set; }
        public string? Error => broken ? "not a video" : null;
        public bool Ended => false;

        public bool ReadFrame(double seconds, byte[] pixels)
        {
            ReadAt.Add(seconds);
            if (broken || ReadAt.Count <= startUpReads) return false;
            Frames++;
            for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = (byte)Frames; pixels[i + 3] = 255; }
            return true;
        }

        public void SetPaused(bool paused) => Paused = paused;
        public void SetVolume(float volume) { }
        public void Dispose() => Disposed = true;
    }
}
