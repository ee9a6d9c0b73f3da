using System.Runtime.InteropServices;
using Engine.Audio.Mixing;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The device backend: one 48 kHz stereo float stream that a feeder thread refills whenever the device has
/// played a buffer. The thread runs the mixer and calls only Raylib's stream functions, so a slow main-thread
/// frame never starves the device (two buffers of 1,024 frames, about 43 ms, stay queued). When the backend closes,
/// the last buffer fades out and the queued ones play before the stream stops, so quitting does not cut the sound.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int BufferFrames = 1024;

    readonly SoftwareMixer mixer;
    readonly AudioStream stream;
    readonly float[] buffer = new float[BufferFrames * 2];
    readonly Thread thread;
    readonly ManualResetEventSlim stopping = new(false);
    // Set by Dispose: the feeder fades the next buffer out and writes silence after it.
    volatile bool fadingOut;
    volatile bool fadedOut;

    RaylibAudioBackend(SoftwareMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
        thread = new Thread(Feed) { IsBackground = true, Name = "Audio mixer", Priority = ThreadPriority.AboveNormal };
    }

    /// <summary>Opens the device and starts the feeder; null when no device is ready.</summary>
    public static RaylibAudioBackend? TryOpen(SoftwareMixer mixer)
    {
        // Without a device the audio libraries print their failures on stderr; our own line says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStderr.Begin())
        {
            Raylib.InitAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SoftwareMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        var backend = new RaylibAudioBackend(mixer, stream);
        backend.Prime();
        Raylib.PlayAudioStream(stream);
        backend.thread.Start();
        return backend;
    }

    void Prime()
    {
        // Both buffers start filled (silence), so the stream does not underrun before the thread runs.
        while (Raylib.IsAudioStreamProcessed(stream)) Write();
    }

    void Write()
    {
        try
        {
            if (fadedOut) Array.Clear(buffer);
            else
            {
                mixer.Mix(buffer);
                if (fadingOut) FadeOut();
            }
        }
        catch (Exception ex)
        {
            // Voice faults are caught inside the mixer; anything else plays a silent buffer, reported once.
            if (!failed) mixer.ReportFault($"The audio mixer failed; the buffer was silenced: {ex.GetType().Name}: {ex.Message}");
            failed = true;
            Array.Clear(buffer);
        }
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    bool failed;

    void FadeOut()
    {
        for (int f = 0; f < BufferFrames; f++)
        {
            float g = 0.5f + 0.5f * MathF.Cos(MathF.PI * f / BufferFrames);
            buffer[f * 2] *= g;
            buffer[f * 2 + 1] *= g;
        }
        fadedOut = true;
    }

    void Feed()
    {
        // A device that takes buffers faster than it can play them (a null sink) would make the mixer spin and the
        // DSP clock race ahead; staying at most 0.2 s ahead of the real clock keeps both sane.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long written = 0;
        while (!stopping.IsSet)
        {
            while (!stopping.IsSet && Raylib.IsAudioStreamProcessed(stream)
                && written - clock.Elapsed.TotalSeconds * SoftwareMixer.SampleRate < SoftwareMixer.SampleRate / 5)
            {
                Write();
                written += BufferFrames;
            }
            stopping.Wait(2);
        }
    }

    public void Advance(double unscaledTime) { }

    public void Dispose()
    {
        // The fade is written with the next buffer; the two queued behind it play out (about 45 ms at most).
        fadingOut = true;
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!fadedOut && wait.ElapsedMilliseconds < 100) stopping.Wait(2);
        if (fadedOut) stopping.Wait(50);
        stopping.Set();
        thread.Join();
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stopping.Dispose();
    }

    /// <summary>Points stderr at /dev/null for a moment (Linux), so device probing prints nothing.</summary>
    static class QuietStderr
    {
        [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
        [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int fd, int fd2);
        [DllImport("libc", EntryPoint = "open")] static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
        [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);

        public static Restore Begin()
        {
            if (!OperatingSystem.IsLinux()) return default;
            try
            {
                int saved = Dup(2);
                int devNull = Open("/dev/null", 1);
                if (saved < 0 || devNull < 0) return default;
                Dup2(devNull, 2);
                Close(devNull);
                return new Restore(saved);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return default;
            }
        }

        public readonly struct Restore(int saved) : IDisposable
        {
            public void Dispose()
            {
                if (saved <= 0) return;
                Dup2(saved, 2);
                Close(saved);
            }
        }
    }
}
