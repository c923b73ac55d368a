using System.Diagnostics;
using System.Runtime.InteropServices;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop.Video;

/// <summary>
/// A video's sound: ffmpeg writes 16-bit stereo PCM that a reader thread keeps in a ring of a second
/// or so, and the main thread hands it to a Raylib audio stream a buffer at a time. A file without
/// sound makes ffmpeg stop at once with nothing written; the stream is then let go, silently.
/// </summary>
internal sealed unsafe class FfmpegSound : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>Frames (sample pairs) per Raylib buffer: about 93 ms, more than a device period.</summary>
    private const int BufferFrames = 4096;

    private readonly Process process;
    private readonly Thread reader;
    private readonly Log log;
    private readonly object gate = new();
    private readonly short[] ring = new short[SampleRate * Channels];
    private readonly short[] chunk = new short[BufferFrames * Channels];
    private int head, count;
    private long samplesRead;
    private bool finished, stopping, started, paused;
    private AudioStream stream;
    private bool loaded;

    private FfmpegSound(ProcessStartInfo command, float volume, Log log)
    {
        this.log = log;
        process = new Process { StartInfo = command };
        process.ErrorDataReceived += (_, _) => { }; // drained; a file without sound is no error here
        process.Start();
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "Video sound" };
        reader.Start();

        // Raylib sizes a stream's buffers by this default when it is made; put it back for any later stream.
        SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = LoadAudioStream(SampleRate, 16, Channels);
        SetAudioStreamBufferSizeDefault(0);
        loaded = IsAudioStreamValid(stream);
        if (loaded) SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        else log.Error(">>> ERROR : video: no audio stream could be made; the video plays without sound");
    }

    /// <summary>The sound of a video, or null (with a log line) when ffmpeg cannot be started for it.</summary>
    public static FfmpegSound? TryStart(ProcessStartInfo command, float volume, Log log)
    {
        try { return new FfmpegSound(command, volume, log); }
        catch (Exception e)
        {
            log.Error($">>> ERROR : video: its sound cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts playing what has been decoded (with the first picture).</summary>
    public void Start()
    {
        started = true;
        Feed();
        if (loaded && !paused) PlayAudioStream(stream);
    }

    /// <summary>Fills the stream's free buffers from the ring, with silence where the ring runs dry
    /// (main thread, every frame).</summary>
    public void Feed()
    {
        if (!loaded || !started) return;
        lock (gate)
        {
            // Nothing was ever decoded and nothing will be: the file has no sound.
            if (finished && samplesRead == 0) { Release(); return; }
        }
        for (int guard = 0; guard < 2 && IsAudioStreamProcessed(stream); guard++)
        {
            lock (gate)
            {
                int n = Math.Min(count, chunk.Length);
                int first = Math.Min(n, ring.Length - head);
                Array.Copy(ring, head, chunk, 0, first);
                Array.Copy(ring, 0, chunk, first, n - first);
                head = (head + n) % ring.Length;
                count -= n;
                Array.Clear(chunk, n, chunk.Length - n);
                Monitor.PulseAll(gate);
            }
            fixed (short* p = chunk) UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void SetPaused(bool value)
    {
        paused = value;
        if (!loaded || !started) return;
        if (value) PauseAudioStream(stream); else ResumeAudioStream(stream);
    }

    public void SetVolume(float volume)
    {
        if (loaded) SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
    }

    private void Read()
    {
        var bytes = new byte[16 * 1024];
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (true)
            {
                int n = output.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) & ~3;
                if (n == 0) break;
                var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, n));
                int offset = 0;
                while (offset < samples.Length)
                {
                    lock (gate)
                    {
                        while (count == ring.Length && !stopping) Monitor.Wait(gate);
                        if (stopping) return;
                        int tail = (head + count) % ring.Length;
                        int take = Math.Min(samples.Length - offset, Math.Min(ring.Length - count, ring.Length - tail));
                        samples.Slice(offset, take).CopyTo(ring.AsSpan(tail, take));
                        count += take;
                        offset += take;
                        samplesRead += take;
                    }
                }
                if (n < bytes.Length) break;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            lock (gate) finished = true;
        }
    }

    private void Release()
    {
        if (!loaded) return;
        loaded = false;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        FfmpegVideo.Stop(process, reader, log, "sound reader");
        Release();
    }
}
