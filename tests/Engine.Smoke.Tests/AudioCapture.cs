using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Smoke.Tests;

/// <summary>
/// A private PulseAudio with one float null sink, whose monitor is recorded while a game plays into it: the real
/// audio path without a sound card. Each capture has its own runtime folder and socket, so captures started side
/// by side never meet. Everything it starts it stops by process id.
/// </summary>
sealed class PulseCapture : IDisposable
{
    public const int Rate = 48000;

    readonly string folder;
    readonly Process server;
    Process? recorder;

    /// <summary>The address a client is given (PULSE_SERVER) to play into the sink.</summary>
    public string ServerAddress { get; }

    /// <summary>The raw recording: interleaved stereo 32-bit floats.</summary>
    public string RecordingPath { get; }

    /// <summary>Null when the PulseAudio tools are missing: the reason.</summary>
    public static string? Unavailable()
    {
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
            if (FindOnPath(tool) is null) return $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils)";
        return null;
    }

    static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public PulseCapture()
    {
        folder = Path.Combine(Path.GetTempPath(), "vell-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        string socket = Path.Combine(folder, "native");
        ServerAddress = "unix:" + socket;
        RecordingPath = Path.Combine(folder, "capture.f32");
        // -n: no default configuration, so no real device is looked for; the sink is float, 48 kHz, stereo.
        server = Start("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            "-L", "module-null-sink sink_name=capture format=float32le rate=48000 channels=2");
        var ready = Stopwatch.StartNew();
        while (!Control("info"))
        {
            if (server.HasExited || ready.Elapsed > TimeSpan.FromSeconds(20))
                throw new InvalidOperationException("The private PulseAudio did not start: " + Log());
            Thread.Sleep(100);
        }
        if (!Control("set-default-sink", "capture")) throw new InvalidOperationException("The null sink could not be made the default: " + Log());
    }

    string Log() => server.HasExited ? server.StandardError.ReadToEnd() : "(still running)";

    Process Start(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Direct(start);
        return Process.Start(start)!;
    }

    /// <summary>Points a process at this capture's server and nothing else.</summary>
    public void Direct(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["PULSE_SERVER"] = ServerAddress;
        start.Environment["HOME"] = folder;
    }

    bool Control(params string[] args)
    {
        using var p = Start("pactl", args);
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            return false;
        }
        return p.ExitCode == 0;
    }

    /// <summary>Starts recording the sink's monitor (small latency, so little is lost when it stops).</summary>
    public void Record()
    {
        recorder = Start("parec", "--latency-msec=20", "-d", "capture.monitor", "--format=float32le", "--rate=48000", "--channels=2", "--raw", RecordingPath);
        Thread.Sleep(300);
        if (recorder.HasExited) throw new InvalidOperationException("parec did not start: " + recorder.StandardError.ReadToEnd());
    }

    /// <summary>Lets the last buffers reach the sink, stops the recorder and reads what it wrote.</summary>
    public AudioRecording Stop()
    {
        Thread.Sleep(400);
        if (recorder is { HasExited: false }) Kill(recorder);
        recorder = null;
        return AudioRecording.Read(RecordingPath);
    }

    static void Kill(Process p)
    {
        try
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (recorder is not null) Kill(recorder);
        Kill(server);
        server.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The process's own environment as the native libraries read it (the runtime keeps a managed copy).</summary>
    internal static class Native
    {
        [DllImport("libc", EntryPoint = "setenv")] static extern int SetEnv(string name, string value, int overwrite);
        [DllImport("libc", EntryPoint = "unsetenv")] static extern int UnsetEnv(string name);

        public static void Set(string name, string? value)
        {
            if (value is null) UnsetEnv(name);
            else SetEnv(name, value, 1);
            System.Environment.SetEnvironmentVariable(name, value);
        }
    }
}

/// <summary>A recorded stereo stream and the measurements the audio smoke test makes on it.</summary>
sealed class AudioRecording(float[] stereo)
{
    public const int Rate = PulseCapture.Rate;

    public float[] Stereo { get; } = stereo;
    public int Frames => Stereo.Length / 2;
    public double Seconds => Frames / (double)Rate;

    public static AudioRecording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 8 * 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return new AudioRecording(samples);
    }

    /// <summary>Level of [from, to) in dBFS (both channels); -inf for digital silence.</summary>
    public double RmsDb(long from, long to)
    {
        from = Math.Clamp(from, 0, Frames);
        to = Math.Clamp(to, from, Frames);
        double sum = 0;
        for (long i = from * 2; i < to * 2; i++) sum += Stereo[i] * (double)Stereo[i];
        return to > from ? 10 * Math.Log10(sum / ((to - from) * 2)) : double.NegativeInfinity;
    }

    /// <summary>The largest |mean| of one channel over any second (windows a quarter second apart).</summary>
    public double LargestMeanOverASecond(out double at)
    {
        double worst = 0;
        at = 0;
        for (long start = 0; start + Rate <= Frames; start += Rate / 4)
            for (int c = 0; c < 2; c++)
            {
                double sum = 0;
                for (long i = start; i < start + Rate; i++) sum += Stereo[i * 2 + c];
                double mean = Math.Abs(sum / Rate);
                if (mean > worst)
                {
                    worst = mean;
                    at = start / (double)Rate;
                }
            }
        return worst;
    }

    /// <summary>The longest run of frames with a sample at or above <paramref name="level"/>, in milliseconds.</summary>
    public double LongestRunAtMs(float level, out double at)
    {
        long longest = 0, run = 0;
        at = 0;
        for (long i = 0; i < Frames; i++)
        {
            if (MathF.Abs(Stereo[i * 2]) >= level || MathF.Abs(Stereo[i * 2 + 1]) >= level)
            {
                if (++run > longest)
                {
                    longest = run;
                    at = (i - run + 1) / (double)Rate;
                }
            }
            else run = 0;
        }
        return longest * 1000.0 / Rate;
    }

    /// <summary>The first frame at or after <paramref name="from"/> with a sample above <paramref name="threshold"/>; -1 if none.</summary>
    public long FirstAbove(long from, float threshold, long to = long.MaxValue)
    {
        to = Math.Min(to, Frames);
        for (long i = Math.Max(0, from); i < to; i++)
            if (MathF.Abs(Stereo[i * 2]) > threshold || MathF.Abs(Stereo[i * 2 + 1]) > threshold) return i;
        return -1;
    }

    /// <summary>The largest absolute sample in [from, to).</summary>
    public float Peak(long from, long to)
    {
        float peak = 0f;
        for (long i = Math.Max(0, from) * 2; i < Math.Min(to, Frames) * 2; i++) peak = MathF.Max(peak, MathF.Abs(Stereo[i]));
        return peak;
    }
}
