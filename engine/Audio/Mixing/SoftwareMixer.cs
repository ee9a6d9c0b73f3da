namespace Engine.Audio.Mixing;

/// <summary>
/// The managed mixer. The main thread posts commands (<see cref="Post"/>, once a frame) and reads the status
/// (<see cref="ReadStatus"/>); whoever drives the output (the feeder thread, or the null backend on the main
/// thread) calls <see cref="Mix"/>. The two sides share only the command inbox and the status arrays, both
/// behind one lock held for a copy; the mixer never touches an engine object.
/// Per block: commands apply, voices render into their group's bus, buses are processed children first and
/// summed into the output, and the peak limiter keeps the result inside [-1, 1].
/// </summary>
internal sealed class SoftwareMixer
{
    public const int SampleRate = 48000;
    public const int MaxVoices = 256;
    public const int BlockFrames = 512;

    readonly object gate = new();
    MixCommand[] inbox = new MixCommand[256];
    int inboxCount;
    MixCommand[] work = new MixCommand[256];

    readonly MixVoice[] voices = new MixVoice[MaxVoices];
    readonly List<MixBus> buses = new(64);
    int[] order = Array.Empty<int>();
    readonly float[] output = new float[BlockFrames * 2];
    readonly PeakLimiter limiter = new(SampleRate);
    long dsp;
    int activeVoices;
    // The status arrays already say that every voice has ended, so an idle block need not walk them.
    bool idlePublished;

    /// <summary>Whether a block with nothing sounding is filled with silence without running the mix (on unless a test compares).</summary>
    internal bool SkipSilentBlocks { get; set; } = true;

    /// <summary>Blocks filled by that shortcut so far.</summary>
    internal long SkippedBlocks { get; private set; }

    // Shared status, written by the mixer after each block and read by the main thread, under the gate.
    readonly int[] endedGeneration = new int[MaxVoices];
    readonly double[] position = new double[MaxVoices];
    readonly int[] positionGeneration = new int[MaxVoices];
    readonly float[] busPeaks = new float[256];
    long statusDsp;
    readonly Queue<string> faults = new();
    int faultCount;

    public SoftwareMixer()
    {
        for (int i = 0; i < MaxVoices; i++) voices[i] = new MixVoice();
    }

    /// <summary>Samples mixed so far: the DSP clock.</summary>
    public long DspSamples => Interlocked.Read(ref dsp);

    /// <summary>Main thread: hands over a frame's commands in one piece, so they apply at the same block.</summary>
    public void Post(ReadOnlySpan<MixCommand> commands)
    {
        if (commands.Length == 0) return;
        lock (gate)
        {
            if (inboxCount + commands.Length > inbox.Length)
                Array.Resize(ref inbox, Math.Max(inbox.Length * 2, inboxCount + commands.Length));
            commands.CopyTo(inbox.AsSpan(inboxCount));
            inboxCount += commands.Length;
        }
    }

    /// <summary>Main thread: the DSP clock, which voices ended (by generation) and where each voice is.</summary>
    public long ReadStatus(int[] endedGenerations, double[] positions, int[] positionGenerations, float[] peaks)
    {
        lock (gate)
        {
            // The voice arrays are copied again only when a block has changed them since the last read into these.
            if (statusVersion != readVersion || !ReferenceEquals(endedGenerations, lastReader))
            {
                endedGeneration.CopyTo(endedGenerations, 0);
                position.CopyTo(positions, 0);
                positionGeneration.CopyTo(positionGenerations, 0);
                readVersion = statusVersion;
                lastReader = endedGenerations;
            }
            Array.Copy(busPeaks, peaks, Math.Min(peaks.Length, Math.Min(busPeaks.Length, publishedBuses)));
            return statusDsp;
        }
    }

    int statusVersion, readVersion = -1, publishedBuses;
    int[]? lastReader;

    /// <summary>Main thread: a voice fault, once, for the log.</summary>
    public bool TryTakeFault(out string message)
    {
        message = "";
        // Written under the gate; a fault reported just now is taken on the next call.
        if (Volatile.Read(ref faultCount) == 0) return false;
        lock (gate)
        {
            if (faults.Count > 0)
            {
                message = faults.Dequeue();
                faultCount = faults.Count;
                return true;
            }
        }
        return false;
    }

    /// <summary>Any thread: a fault for the main thread to log.</summary>
    public void ReportFault(string message)
    {
        lock (gate)
        {
            faults.Enqueue(message);
            faultCount = faults.Count;
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        int total = stereo.Length / 2;
        int done = 0;
        while (done < total)
        {
            int frames = Math.Min(BlockFrames, total - done);
            var into = stereo.Slice(done * 2, frames * 2);
            if (MixBlock(frames)) output.AsSpan(0, frames * 2).CopyTo(into);
            else into.Clear();
            done += frames;
        }
    }

    /// <summary>Moves the mix on by <paramref name="frames"/> frames whose samples nobody reads.</summary>
    public void Skip(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(BlockFrames, frames);
            MixBlock(n);
            frames -= n;
        }
    }

    /// <summary>Mixes one block into <see cref="output"/>; false when the block is silence and the output was left alone.</summary>
    bool MixBlock(int frames)
    {
        ApplyCommands();
        long blockStart = dsp;
        if (SkipSilentBlocks && IsSilent())
        {
            // What the full pass would give: every bus silent and unprocessed, the limiter at rest passing zeros.
            for (int b = 0; b < buses.Count; b++)
            {
                var bus = buses[b];
                bus.Peak = 0f;
                bus.Gain = bus.TargetGain;
            }
            SkippedBlocks++;
            Interlocked.Add(ref dsp, frames);
            PublishStatus();
            return false;
        }
        var outSpan = output.AsSpan(0, frames * 2);
        outSpan.Clear();
        for (int b = 0; b < buses.Count; b++)
        {
            var bus = buses[b];
            Array.Clear(bus.Buffer, 0, frames * 2);
            bus.HasSignal = false;
        }

        for (int v = 0; v < MaxVoices; v++)
        {
            var voice = voices[v];
            if (!voice.Active) continue;
            float[] target = output;
            if (voice.Bus >= 0 && voice.Bus < buses.Count)
            {
                var bus = buses[voice.Bus];
                target = bus.Buffer;
                bus.HasSignal = true;
            }
            bool alive;
            try
            {
                alive = voice.Render(target, frames, blockStart);
            }
            catch (Exception ex)
            {
                // A broken voice goes quiet alone; the rest of the mix and the thread carry on.
                alive = false;
                ReportFault($"A sound stopped because mixing it failed: {ex.GetType().Name}: {ex.Message}");
            }
            if (!alive) EndVoice(v);
        }

        // Children before parents, so a parent sums its children's processed output.
        for (int k = 0; k < order.Length; k++)
        {
            var bus = buses[order[k]];
            if (!bus.HasSignal && (!bus.ReverbStarted || bus.ReverbWet <= 0f))
            {
                bus.Peak = 0f;
                bus.Gain = bus.TargetGain;
                continue;
            }
            bus.Process(frames, SampleRate);
            var into = bus.Parent >= 0 ? buses[bus.Parent] : null;
            var dest = into is null ? output : into.Buffer;
            if (into is not null) into.HasSignal = true;
            var src = bus.Buffer;
            for (int i = 0, n = frames * 2; i < n; i++) dest[i] += src[i];
        }

        limiter.Process(outSpan);
        Interlocked.Add(ref dsp, frames);
        PublishStatus();
        return true;
    }

    /// <summary>No voice, no running reverb tail and the limiter at rest: the block's output is exact zeros.</summary>
    bool IsSilent()
    {
        if (activeVoices > 0 || !limiter.AtRest) return false;
        for (int b = 0; b < buses.Count; b++)
        {
            var bus = buses[b];
            if (bus.ReverbStarted && bus.ReverbWet > 0f) return false;
        }
        return true;
    }

    /// <summary>Whether another voice of the same bus ends on the sample this one starts at: a hand-over, as a loop's next segment.</summary>
    bool TakesOver(int slot, int bus, long startDsp)
    {
        for (int v = 0; v < MaxVoices; v++)
        {
            var other = voices[v];
            if (v != slot && other.Active && other.Bus == bus && other.EndDsp == startDsp) return true;
        }
        return false;
    }

    void EndVoice(int v)
    {
        var voice = voices[v];
        if (voice.Active) activeVoices--;
        voice.Active = false;
        voice.Clip = null;
    }

    void PublishStatus()
    {
        lock (gate)
        {
            statusDsp = dsp;
            for (int b = 0; b < buses.Count && b < busPeaks.Length; b++) busPeaks[b] = buses[b].Peak;
            publishedBuses = buses.Count;
            if (activeVoices == 0 && idlePublished) return;
            idlePublished = activeVoices == 0;
            statusVersion++;
            for (int v = 0; v < MaxVoices; v++)
            {
                var voice = voices[v];
                if (voice.Active)
                {
                    position[v] = voice.Position;
                    positionGeneration[v] = voice.Generation;
                }
                else endedGeneration[v] = voice.Generation;
            }
        }
    }

    void ApplyCommands()
    {
        int count;
        // Posted under the gate in one piece: a frame's commands seen now or all at the next block.
        if (Volatile.Read(ref inboxCount) == 0) return;
        lock (gate)
        {
            (inbox, work) = (work, inbox);
            count = inboxCount;
            inboxCount = 0;
        }
        for (int i = 0; i < count; i++) Apply(ref work[i]);
        if (count > 0) Array.Clear(work, 0, count);
    }

    void Apply(ref MixCommand c)
    {
        if (c.Kind == MixCommandKind.BusParameter)
        {
            if (c.Bus >= 0 && c.Bus < buses.Count) buses[c.Bus].Set(c.Parameter, c.Value);
            return;
        }
        if (c.Kind == MixCommandKind.AddBuses)
        {
            buses.AddRange(c.Buses!);
            order = c.Order!;
            return;
        }
        if ((uint)c.Slot >= MaxVoices) return;
        var voice = voices[c.Slot];
        if (c.Kind == MixCommandKind.Start)
        {
            if (!voice.Active) activeVoices++;
            idlePublished = false;
            voice.Active = true;
            voice.Generation = c.Generation;
            voice.Clip = c.Clip;
            voice.Position = Math.Clamp(c.Position, 0, Math.Max(0, c.Clip!.Frames - 1));
            voice.RateRatio = (double)c.Clip.Frequency / SampleRate;
            voice.Pitch = c.Pitch;
            voice.Loop = c.Loop;
            voice.Paused = false;
            voice.Started = false;
            voice.Fresh = true;
            voice.Bus = c.Bus;
            voice.GainLeft = voice.TargetLeft = c.GainLeft;
            voice.GainRight = voice.TargetRight = c.GainRight;
            voice.StartDsp = c.Dsp < 0 ? dsp : c.Dsp;
            voice.EndDsp = long.MaxValue;
            // A loop or a start into the clip begins mid-wave: faded in, unless it carries on from a voice ending there.
            voice.Begin((c.Loop || voice.Position > 0) && !TakesOver(c.Slot, voice.Bus, voice.StartDsp));
            return;
        }
        // Every other command is for one voice generation; a late one for a voice that has moved on is dropped.
        if (!voice.Active || voice.Generation != c.Generation) return;
        switch (c.Kind)
        {
            case MixCommandKind.Stop:
                // Not yet audible: gone at once. Playing: faded out.
                if (!voice.Stop()) EndVoice(c.Slot);
                break;
            case MixCommandKind.Pause: voice.Pause(); break;
            case MixCommandKind.Resume: voice.Resume(); break;
            case MixCommandKind.SetGains:
                voice.TargetLeft = c.GainLeft;
                voice.TargetRight = c.GainRight;
                if (voice.Fresh)
                {
                    voice.GainLeft = c.GainLeft;
                    voice.GainRight = c.GainRight;
                }
                voice.Pitch = c.Pitch;
                break;
            case MixCommandKind.Seek:
                voice.Position = Math.Clamp(c.Position, 0, Math.Max(0, voice.Clip!.Frames - 1));
                break;
            case MixCommandKind.SetStart:
                if (!voice.Started) voice.StartDsp = c.Dsp < 0 ? dsp : c.Dsp;
                break;
            case MixCommandKind.SetEnd: voice.EndDsp = c.Dsp < 0 ? long.MaxValue : c.Dsp; break;
            case MixCommandKind.SetLoop: voice.Loop = c.Loop; break;
        }
    }
}
