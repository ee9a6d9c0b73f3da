using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

/// <summary>
/// Blocks with nothing sounding are filled without running the mix. The same frames, with and without that
/// shortcut, must give the same samples and the same state: the limiter's release after a loud sound, a reverb
/// tail, group levels changed while silent, a sound scheduled into the quiet, voices ending
/// (one before it was ever mixed) and freeing their slots.
/// </summary>
public class SilentMixTests
{
    sealed class Run : AudioFixture
    {
        public readonly List<float> Samples = new();
        public readonly List<string> States = new();
        public long Skipped;
        public int VoicesLeft;

        public Run(bool skipSilence)
        {
            Game.Audio.Mixer.SkipSilentBlocks = skipSilence;
            var mixer = Mixer();
            var loud = Source(Constant(3f, 2400));
            var soon = Source(Ramp(2400));
            var scheduled = Source(Ramp(4800), "Mix/Music");
            var wet = Source(Constant(0.4f, 1200), "Mix/FX");
            var cancelled = Source(Constant(0.2f, 4800));
            Backend.StartCapture();
            for (int frame = 0; frame < 150; frame++)
            {
                switch (frame)
                {
                    case 2: loud.Play(); break;
                    // A frame after the loud sound ends, while the limiter is still letting go.
                    case 6: soon.Play(); break;
                    case 20: mixer.SetFloat("VolumeMusic", -6f); break;
                    case 30: scheduled.PlayDelayed(0.25f); break;
                    case 70: mixer.SetFloat("ReverbWet", 0f); wet.Play(); break;
                    case 110: mixer.SetFloat("ReverbWet", -80f); break;
                    // Started and stopped before a block is mixed: the slot must still come free.
                    case 130: cancelled.Play(); cancelled.Stop(); break;
                }
                Game.Step();
                States.Add($"{frame}: dsp {AudioClock.DspSamples}, voices {Game.Audio.ActiveVoices}, loud {loud.IsPlaying}, scheduled {scheduled.IsPlaying} at {scheduled.SamplePosition}, " +
                    $"wet {wet.IsPlaying}, music peak {Game.Audio.GroupPeak(AudioContent.FindGroup("Mix/Music")!)}");
            }
            Samples.AddRange(Backend.Captured);
            Skipped = Game.Audio.Mixer.SkippedBlocks;
            VoicesLeft = Game.Audio.ActiveVoices;
        }
    }

    [Fact]
    public void SkippingSilentBlocksChangesNoSampleAndNoState()
    {
        Run full, skipping;
        using (full = new Run(skipSilence: false)) { }
        using (skipping = new Run(skipSilence: true)) { }

        Assert.Equal(0, full.Skipped);
        // Silence before the first sound, after the limiter has let go, and after the reverb is turned down.
        Assert.True(skipping.Skipped > 50, $"only {skipping.Skipped} blocks skipped");
        Assert.Equal(full.States, skipping.States);
        Assert.Equal(0, skipping.VoicesLeft);
        Assert.Equal(full.Samples.Count, skipping.Samples.Count);
        int firstDifference = full.Samples.Zip(skipping.Samples).TakeWhile(p => p.First.Equals(p.Second)).Count();
        Assert.Equal(full.Samples.Count, firstDifference);
        // The scenario really exercised the limiter and the tail.
        Assert.Contains(full.Samples, x => MathF.Abs(x) > 0.9f);
    }
}
