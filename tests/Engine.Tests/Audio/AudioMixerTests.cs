/*
 * Tests what the mixers do to sound, mostly by rendering audio and reading sample levels: exposed
 * parameters, snapshots, routing, reverb, lowpass, limiting and panning. Many tests play a clip of
 * one constant value, so the expected output is that value times the gains on its path. A changed
 * parameter is followed by Game.Step and then Mix, the pair that Level runs, and levels are often
 * read at the end of a block because gains ramp. Two tests write extra project or mixer files into
 * the content folder.
 */
using System.Numerics;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioMixerTests : AudioFixture
{
    /// <summary>Steps a frame, then mixes a block and returns the left level at its end (after gain ramps settle).</summary>
    float Level()
    {
        Game.Step();
        var mixed = Mix(600);
        return Left(mixed, 599);
    }

    [Fact]
    public void AnExposedParameterSetsTheLevelThatSnapshotsMoveUntilCleared()
    {
        var mixer = Mixer();
        var source = Source(Constant(0.5f), "Mix/FX");
        source.Loop = true;
        source.Play();
        Assert.Equal(0.5f, Level(), 4);

        // The user's volume, then the pause snapshot's 6 dB down on top of it.
        Assert.True(mixer.SetFloat("VolumeFX", -20f));
        // -20 dB is a gain of 0.1, so 0.5 becomes 0.05.
        Assert.Equal(0.05f, Level(), 4);
        mixer.FindSnapshot("Pause")!.TransitionTo(0f);
        Assert.Equal(0.5f * AudioMath.DecibelsToLinear(-26f), Level(), 4);
        // Read again to catch a snapshot offset that would pile up from frame to frame.
        Assert.Equal(0.5f * AudioMath.DecibelsToLinear(-26f), Level(), 4);
        // While a written value exists, GetFloat returns that value (-20) and not the combined -26
        // dB that is heard; after ClearFloat it returns the snapshot's -6.
        Assert.True(mixer.GetFloat("VolumeFX", out float written));
        Assert.Equal(-20f, written);
        mixer.FindSnapshot("Default")!.TransitionTo(0f);
        Assert.Equal(0.05f, Level(), 4);
        mixer.FindSnapshot("Pause")!.TransitionTo(0f);
        Assert.Equal(0.5f * AudioMath.DecibelsToLinear(-26f), Level(), 4);

        Assert.True(mixer.ClearFloat("VolumeFX"));
        Assert.True(mixer.GetFloat("VolumeFX", out float fromSnapshot));
        Assert.Equal(-6f, fromSnapshot);
        Assert.Equal(0.5f * AudioMath.DecibelsToLinear(-6f), Level(), 4);

        Assert.False(mixer.SetFloat("NotExposed", 0f));
        Assert.False(mixer.GetFloat("NotExposed", out _));
    }

    [Fact]
    public void ASnapshotTransitionRunsOnUnscaledTimeAtTimeScaleZero()
    {
        var mixer = Mixer();
        Time.TimeScale = 0f;
        mixer.FindSnapshot("Pause")!.TransitionTo(1f);
        // Halfway through a one-second move from 0 to -20 dB is about -10, compared to whole
        // decibels. CurrentSnapshot already names the target at this point. The next 0.6 s passes
        // the end, so the value is then exactly -20.
        Game.StepSeconds(0.5f);
        Assert.True(mixer.GetFloat("VolumeMusic", out float half));
        Assert.Equal(-10f, half, 0);
        Assert.Equal(mixer.FindSnapshot("Pause"), mixer.CurrentSnapshot);
        Game.StepSeconds(0.6f);
        Assert.True(mixer.GetFloat("VolumeMusic", out float done));
        Assert.Equal(-20f, done);
        mixer.FindSnapshot("Default")!.TransitionTo(0f);
        Game.Step();
        Assert.True(mixer.GetFloat("VolumeMusic", out float back));
        Assert.Equal(0f, back);
    }

    [Fact]
    public void GroupsMultiplyDownTheTreeAndAcrossRoutedMixers()
    {
        var mixer = Mixer();
        // Routed sends into Mix/FX, so the FX and Master gains of Mix both apply: 0.5 × 0.5 × 0.5
        // = 0.125. At -80 dB the gain is a true zero, hence the exact comparison at the end.
        var routed = Source(Constant(0.5f), "Routed/Sounds");
        routed.Loop = true;
        routed.Play();
        Assert.Equal(0.5f, Level(), 4);
        Assert.Equal(Mixer("Mix").FindGroup("FX"), Mixer("Routed").OutputAudioMixerGroup);

        mixer.SetFloat("VolumeFX", -6.0206f);
        Assert.Equal(0.25f, Level(), 3);
        mixer.SetFloat("VolumeMaster", -6.0206f);
        Assert.Equal(0.125f, Level(), 3);
        Assert.Equal(0.125f, Game.Audio.GroupPeak(mixer.FindGroup("Master")!), 3);
        mixer.SetFloat("VolumeMaster", -80f);
        Assert.Equal(0f, Level());
    }

    [Fact]
    public void ReverbLeavesATailOnlyWhenItsWetLevelIsUp()
    {
        var mixer = Mixer();
        // Plays a 2400-frame clip, discards a block of that length and returns the peak of the
        // next 4800 frames, so only sound that outlasts the clip counts. The fixture's mixer
        // starts with FX at -80 dB wet, which must give exactly 0.
        float Tail()
        {
            var source = Source(Constant(0.5f, 2400), "Mix/FX");
            source.Play();
            Game.Step();
            Mix(2400);
            var after = Mix(4800);
            return after.Max(MathF.Abs);
        }
        Assert.Equal(0f, Tail());
        mixer.SetFloat("ReverbWet", 0f);
        Assert.True(Tail() > 0.01f);
    }

    [Fact]
    public void TheReverbAddsNoDcOfItsOwn()
    {
        // A steady level through a group with its reverb fully up: once the echo has built up, the output is the dry level.
        var mixer = Mixer();
        mixer.SetFloat("ReverbWet", 0f);
        var source = Source(Constant(0.2f, 96000), "Mix/FX");
        source.Loop = true;
        source.Play();
        Game.Step();
        Mix(48000);
        // Averaged over the block, since single samples may still ripple around the dry level.
        var settled = Mix(4800);
        double mean = 0;
        for (int i = 0; i < 4800; i++) mean += Left(settled, i);
        Assert.Equal(0.2, mean / 4800, 3);
    }

    [Fact]
    public void SixtyFourLoudOneShotsStayInsideFullScaleAndAQuietVoicePassesUnchanged()
    {
        var square = new float[4800];
        // The sign flips every 24 samples. The 64 copies run in step, so without limiting their
        // sum would reach 64 times full scale.
        for (int i = 0; i < square.Length; i++) square[i] = (i / 24) % 2 == 0 ? 1f : -1f;
        var clip = AudioClip.Create("square", square.Length, 1, AudioClock.SampleRate, square);
        var source = Source(null);
        for (int i = 0; i < 64; i++) source.PlayOneShot(clip);
        var mixed = Mix(4800);
        Assert.All(mixed, x => Assert.InRange(x, -1f, 1f));
        Assert.True(mixed.Max(MathF.Abs) > 0.9f);

        // Plays out the one-shots and gives the limiter time to recover; any gain reduction left
        // over would break the exact 0.3 below.
        Mix(48000);
        var quiet = Source(Constant(0.3f));
        quiet.Play();
        var plain = Mix(1000);
        Assert.All(plain, x => Assert.Equal(0.3f, x));
    }

    /// <summary>
    /// At x = -5 the level is 1 - (5 - 1) / 10 = 0.6, and the half pan cuts the far ear to 0.3. At
    /// x = -0.5 the source is inside the minimum distance, so only the pan acts, leaving 0.95 on
    /// the right. At 20 it is beyond the maximum and silent.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.6f, 0.3f)]
    [InlineData(5f, 0.3f, 0.6f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-0.5f, 1f, 0.95f)]
    [InlineData(20f, 0f, 0f)]
    public void PanAndRolloffFromTheListener(float x, float left, float right)
    {
        // Listener at the origin, full pan at 10 units; level falls from 1 at 1 unit to 0 at 11.
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        listener.PanRange = 10f;
        var source = Source(Constant(1f), x: x);
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 11f;
        source.Volume = 0.5f;
        source.Play();
        var mixed = Mix(100);
        Assert.Equal(0.5f * left, Left(mixed, 50), 4);
        Assert.Equal(0.5f * right, Right(mixed, 50), 4);
    }

    [Fact]
    public void ASpatialSourceFollowsItsMovingObject()
    {
        new GameObject("Ears").AddComponent<AudioListener>().PanRange = 10f;
        var source = Source(Constant(0.5f), x: -10f);
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        Game.Step();
        var leftSide = Mix(1000);
        // The distances are left at their defaults, which this formula takes as 1 and 500: at 10
        // units the level is 1 - (10 - 1) / (500 - 1). Ten units is also full pan, so the far ear
        // gets nothing.
        float level = 0.5f * (1f - 9f / 499f);
        Assert.Equal(level, Left(leftSide, 999), 4);
        Assert.Equal(0f, Right(leftSide, 999), 4);
        source.Transform.Position = new Vector3(10f, 0, 0);
        Game.Step();
        var rightSide = Mix(1000);
        Assert.Equal(0f, Left(rightSide, 999), 4);
        Assert.Equal(level, Right(rightSide, 999), 4);
    }

    [Fact]
    public void MixersAndGroupsLoadAsContent()
    {
        var group = ContentSystem.Content.Load<AudioMixerGroup>("Mix/Music");
        Assert.Equal("Mix/Music", group.Path);
        Assert.Same(Mixer(), group.AudioMixer);
        Assert.Equal(new[] { "Master", "Music", "FX" }, Mixer().FindGroups("").Select(g => g.Name));
        // A partial path is enough to match, and the empty string matches the whole tree, parent
        // first. The content address Mix/Music leaves out Master, while this search path includes
        // it.
        Assert.Equal(new[] { "Music" }, Mixer().FindGroups("Master/Mu").Select(g => g.Name));
        Assert.Same(Mixer().Groups[0], ContentSystem.Content.Load<AudioMixerGroup>("Mix"));
        Assert.Equal("Default", Mixer().CurrentSnapshot!.Name);
    }

    [Fact]
    public void TheProjectsMixersLoadAtStartAndAMissingOneIsReported()
    {
        File.WriteAllText(Path.Combine(Content, "project.json"), """{ "mixers": ["Routed", "Gone"] }""");
        // The project file has to exist before a game starts, so a second game is opened over the
        // same folder. The fixture's Dispose calls Game.Dispose again later, so that method must
        // tolerate a repeated call.
        Game.Dispose();
        using var game = Engine.Testing.TestGame.Create(new Engine.Testing.TestGameOptions { ContentRoot = Content });
        game.ExpectLog(LogLevel.Error, "project.json: mixers: there is no audio/mixers/Gone.mixer.json");
        // Routed sends into Mix, so both have buses before anything names them.
        Assert.Equal(new[] { "Mix", "Routed" }, game.Audio.Mixers.Select(m => m.Name).Order());
    }

    [Fact]
    public void TheLowpassOfASnapshotDullsItsGroup()
    {
        // Must be written before Source looks up Dull/Dull, because a group that isn't found makes
        // Source throw.
        File.WriteAllText(Path.Combine(Content, "audio", "mixers", "Dull.mixer.json"),
            """{ "type": "AudioMixer", "name": "Dull", "groups": { "Dull": {} }, "snapshots": { "Open": {}, "Shut": { "Dull.lowpass": 200 } } }""");
        var buzz = new float[48000];
        // The sign flips every 6 samples, a period of 12. Tone that high passes at its full 0.5
        // before Shut, and a lowpass at 200 leaves under a tenth of it.
        for (int i = 0; i < buzz.Length; i++) buzz[i] = (i / 6) % 2 == 0 ? 0.5f : -0.5f;
        var source = Source(AudioClip.Create("buzz", buzz.Length, 1, AudioClock.SampleRate, buzz), "Dull/Dull");
        source.Loop = true;
        source.Play();
        Game.Step();
        Assert.Equal(0.5f, Mix(2000).Max(MathF.Abs), 3);
        Mixer("Dull").FindSnapshot("Shut")!.TransitionTo(0f);
        Game.Step();
        Assert.True(Mix(2000).Max(MathF.Abs) < 0.05f);
    }
}
