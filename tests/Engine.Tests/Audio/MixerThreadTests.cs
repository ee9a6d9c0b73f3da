/*
 * Runs SoftwareMixer.Mix in a loop on a second thread while the test thread posts start and stop
 * commands and reads the status back. A voice is known by its slot and its generation, here the
 * round that started it. The feeder must keep mixing until the generations have been reported as
 * ended, and only then is it stopped and joined.
 */
using Engine.Audio.Mixing;
using Xunit;

namespace Engine.Tests.Audio;

public class MixerThreadTests
{
    [Fact]
    public void TheMixerRunsOnItsOwnThreadWhileTheMainThreadStartsAndStopsVoices()
    {
        var mixer = new SoftwareMixer();
        var data = new float[4800];
        Array.Fill(data, 0.01f);
        var clip = new ClipSamples(data, 1, data.Length, 48000);
        using var stop = new ManualResetEventSlim();
        // Keeps an exception from the feeder, which would otherwise end the process; it is read
        // only after Join.
        Exception? failure = null;
        var feeder = new Thread(() =>
        {
            var buffer = new float[2048];
            try
            {
                while (!stop.IsSet) mixer.Mix(buffer);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        feeder.Start();

        var ended = new int[SoftwareMixer.MaxVoices];
        var positions = new double[SoftwareMixer.MaxVoices];
        var generations = new int[SoftwareMixer.MaxVoices];
        var peaks = new float[256];
        var lastGeneration = new int[64];
        var batch = new MixCommand[2];
        for (int round = 1; round <= 3000; round++)
        {
            // A slot started in round r is stopped in round r + 32 and reused in round r + 64.
            int slot = round % 64, other = (round + 32) % 64;
            lastGeneration[slot] = round;
            batch[0] = new MixCommand { Kind = MixCommandKind.Start, Slot = slot, Generation = round, Clip = clip, Dsp = -1, Pitch = 1.3f, GainLeft = 1, GainRight = 1, Bus = -1 };
            batch[1] = new MixCommand { Kind = MixCommandKind.Stop, Slot = other, Generation = lastGeneration[other] };
            mixer.Post(batch);
            mixer.ReadStatus(ended, positions, generations, peaks);
        }
        // Starts of the last 32 rounds get no stop: they end by playing out, 4800 / 1.3 ≈ 3692
        // frames.
        bool allEnded = SpinWait.SpinUntil(() =>
        {
            mixer.ReadStatus(ended, positions, generations, peaks);
            for (int s = 0; s < 64; s++)
                if (ended[s] != lastGeneration[s]) return false;
            return true;
        }, 10_000);
        stop.Set();
        feeder.Join();

        Assert.Null(failure);
        Assert.True(allEnded);
        Assert.False(mixer.TryTakeFault(out _));
        Assert.True(mixer.DspSamples > 0);
    }
}
