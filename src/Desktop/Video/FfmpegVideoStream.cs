/*
 * Turns the output of an ffmpeg process into pictures that the caller polls for by time. The
 * constructor starts the process and the reader thread; from then on each buffer goes round from
 * free to Read, into ready, out through ReadFrame and back to free. The lock on gate guards both
 * collections, the error lines and the flags the two threads share, and its pulse wakes a reader
 * waiting for a free buffer. Dispose ends the thread and the process, then the sound.
 */
using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Video;

/// <summary>
/// The pictures of one video: a reader thread takes raw RGBA frames from ffmpeg's output into a few
/// buffers made up front, and the main thread copies out the newest frame due. When every buffer
/// waits to be shown the reader stops reading, so ffmpeg decodes no faster than the video plays.
/// </summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    /// <summary>Frames decoded ahead of the one on show.</summary>
    private const int Buffers = 3;

    private readonly Process process;
    private readonly Thread reader;
    private readonly FfmpegSound? sound;
    private readonly Log log;
    private readonly int frameBytes;
    private readonly object gate = new();
    private readonly Stack<byte[]> free = new(Buffers);
    private readonly Queue<(long Index, byte[] Pixels)> ready = new(Buffers);
    private readonly Queue<string> errors = new(4);
    private long framesRead;
    private bool finished, stopping, soundStarted;
    private string? error;

    /// <summary>
    /// Once this returns, the stream owns the sound and Dispose ends it; if it throws,
    /// FfmpegVideo.Open disposes of the sound instead.
    /// </summary>
    public FfmpegVideoStream(ProcessStartInfo command, int width, int height, FfmpegSound? sound, Log log)
    {
        this.sound = sound;
        this.log = log;
        // Four bytes a pixel with no header between frames, so 640×360 makes 921,600 bytes.
        frameBytes = width * height * 4;
        for (int i = 0; i < Buffers; i++) free.Push(new byte[frameBytes]);
        process = new Process { StartInfo = command };
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            // Called on another thread; the last four lines are kept for the message Read builds
            // when no picture came.
            lock (gate)
            {
                if (errors.Count == 4) errors.Dequeue();
                errors.Enqueue(e.Data.Trim());
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "Video frames" };
        reader.Start();
    }

    public string? Error { get { lock (gate) return error; } }

    public bool Ended { get { lock (gate) return finished && error == null && ready.Count == 0; } }

    public bool ReadFrame(double seconds, byte[] pixels)
    {
        if (pixels.Length != frameBytes) throw new ArgumentException($"the frame needs {frameBytes} bytes", nameof(pixels));
        // Rounds towards zero: 0.5 s makes frame 15 due, and so does 0.52 s (15.6).
        long due = (long)(seconds * FfmpegVideo.FramesPerSecond);
        byte[]? latest = null;
        lock (gate)
        {
            // Late calls skip pictures: with 4, 5 and 6 ready and 5 due, 4 goes back to free, 5 is
            // shown and 6 waits.
            while (ready.Count > 0 && ready.Peek().Index <= due)
            {
                if (latest != null) free.Push(latest);
                latest = ready.Dequeue().Pixels;
            }
        }
        if (latest == null)
        {
            sound?.Feed();
            return false;
        }
        // Copied outside the lock: the buffer is in neither collection now, so the reader cannot
        // write to it.
        Buffer.BlockCopy(latest, 0, pixels, 0, frameBytes);
        lock (gate)
        {
            free.Push(latest);
            Monitor.PulseAll(gate);
        }
        // The sound starts with the first picture, so the two begin together.
        if (!soundStarted && sound != null) { soundStarted = true; sound.Start(); }
        sound?.Feed();
        return true;
    }

    private void Read()
    {
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (true)
            {
                byte[] buffer;
                lock (gate)
                {
                    while (free.Count == 0 && !stopping) Monitor.Wait(gate);
                    if (stopping) return;
                    buffer = free.Pop();
                }
                // Blocks until the frame is full or the output ends; a short count means the end,
                // and a partial frame is dropped.
                int n = output.ReadAtLeast(buffer, frameBytes, throwOnEndOfStream: false);
                lock (gate)
                {
                    if (n < frameBytes)
                    {
                        free.Push(buffer);
                        break;
                    }
                    ready.Enqueue((framesRead++, buffer));
                }
            }
            process.WaitForExit(2000);
            lock (gate)
            {
                // Failure means that not one picture came; a video that breaks off later just
                // ends.
                if (!stopping && framesRead == 0)
                    error = errors.Count > 0 ? string.Join(" / ", errors) : $"ffmpeg gave no picture (exit code {SafeExitCode()})";
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            lock (gate) if (!stopping && framesRead == 0) error = e.Message;
        }
        finally
        {
            lock (gate) finished = true;
        }
    }

    private string SafeExitCode()
    {
        try { return process.HasExited ? process.ExitCode.ToString() : "none yet"; }
        catch (InvalidOperationException) { return "unknown"; }
    }

    public void SetPaused(bool paused) => sound?.SetPaused(paused);

    public void SetVolume(float volume) => sound?.SetVolume(volume);

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            // Set before the process is killed, so that the output breaking off is not reported as
            // an error.
            stopping = true;
            Monitor.PulseAll(gate);
        }
        FfmpegVideo.Stop(process, reader, log, "frame reader");
        sound?.Dispose();
    }
}
