/*
 * Checks the path from JSON sound recipes to samples: SoundRecipeFile parses them, SfxSynth and
 * MusicSequencer render them, and AudioContent and Content.Load hand them out as clips. Some tests
 * build recipes in code and measure the rendered samples; others load the two files that
 * WriteContent puts into the content folder. The remaining tests feed broken JSON and compare
 * error text, so the wording, the field path and the file name in those messages are part of what
 * is kept.
 */
using Engine.Audio;
using Engine.ContentSystem.Procedural;
using Xunit;

namespace Engine.Tests.Audio;

public class SoundRecipeTests : AudioFixture
{
    /// <summary>
    /// Writes the content that the tests load by name: "sfx/coin" with three variants and the
    /// two-bar "music/loop". The folder and file name give the load name, without the .sfx.json or
    /// .music.json ending.
    /// </summary>
    protected override void WriteContent()
    {
        var sfx = Path.Combine(Content, "audio", "sfx");
        var music = Path.Combine(Content, "audio", "music");
        Directory.CreateDirectory(sfx);
        Directory.CreateDirectory(music);
        File.WriteAllText(Path.Combine(sfx, "coin.sfx.json"),
            """{ "type": "Sfx", "name": "coin", "wave": "square", "frequency": 880, "slide": 2, "sustain": 0.04, "decay": 0.12, "variants": 3 }""");
        File.WriteAllText(Path.Combine(music, "loop.music.json"),
            """
            { "type": "Music", "name": "loop", "bpm": 120, "bars": 2,
              "instruments": { "lead": { "wave": "triangle", "decay": 0.2, "release": 0.3 }, "kick": { "wave": "noise", "decay": 0.08 } },
              "tracks": [ { "instrument": "lead", "bars": ["C4 . E4 . G4 - - .", ". . . . . . . C5"] }, { "instrument": "kick", "bars": ["x . . . x . . ."] } ] }
            """);
    }

    [Fact]
    public void AnEffectRendersItsLengthDeterministicallyWithPitchedVariants()
    {
        var recipe = new SfxRecipe { Wave = SoundWave.Square, Frequency = 880, Sustain = 0.04f, Decay = 0.12f, Variants = 3 };
        var a = SfxSynth.Render(recipe);
        // Sustain and decay add up to 0.16 s, which is 7680 samples at 48000 Hz.
        Assert.Equal((int)MathF.Round(0.16f * 48000), a.Length);
        // Rendering twice must give identical samples, so no state or random value may carry over
        // between renders; variant 1 must differ.
        Assert.Equal(a, SfxSynth.Render(recipe));
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
        // The first 1920 samples are the 0.04 s of sustain, where the sound is at its loudest.
        Assert.True(a.Take(1920).Max() > 0.4f);
        Assert.NotEqual(a, SfxSynth.Render(recipe, 1));
        Assert.Equal(0f, a[^1], 2);

        var ringing = SfxSynth.Render(new SfxRecipe { Wave = SoundWave.Sine, Frequency = 1000, Sustain = 0.04f, Decay = 0.12f, Release = 0.2f, Volume = 1f });
        // A release adds to the length: 0.04 + 0.12 + 0.2 = 0.36 s, or 17280 samples.
        Assert.Equal((int)MathF.Round(0.36f * 48000), ringing.Length);
        // Skipping 7680 samples passes sustain and decay, so this is the peak in the first 20 ms
        // of the release. At volume 1 it lies between 0.3 and 0.36: with a release to follow, the
        // decay stops short of silence and the release takes the rest down.
        Assert.InRange(ringing.Skip(7680).Take(960).Max(), 0.3f, 0.36f);
        Assert.Equal(0f, ringing[^1], 2);

        var clips = AudioContent.Variants("sfx/coin");
        // The first variant keeps the plain name and the others add their index after a colon.
        Assert.Equal(new[] { "sfx/coin", "sfx/coin:1", "sfx/coin:2" }, clips.Select(c => c.Name));
        // Both routes must give the same clip object, not a second rendering of it.
        Assert.Same(clips[0], ContentSystem.Content.Load<AudioClip>("sfx/coin"));
        Assert.Equal((1, 48000), (clips[0].Channels, clips[0].Frequency));
    }

    [Theory]
    [InlineData(SoundWave.Sine, 1000f)]
    [InlineData(SoundWave.Square, 500f)]
    [InlineData(SoundWave.Saw, 250f)]
    [InlineData(SoundWave.Triangle, 2000f)]
    public void TheOscillatorPlaysTheFrequencyAsked(SoundWave wave, float frequency)
    {
        // One second of sustain with no decay gives 48000 samples, so a count of cycles is the
        // frequency in hertz.
        var samples = SfxSynth.Render(new SfxRecipe { Wave = wave, Frequency = frequency, Sustain = 1f, Decay = 0f, Volume = 1f });
        int rising = 0;
        // A cycle crosses zero upwards once: 500 Hz should give about 500 crossings. The margin of
        // two covers cycles cut off at the start and end.
        for (int i = 1; i < 48000; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) rising++;
        Assert.InRange(rising, frequency - 2, frequency + 2);
    }

    [Fact]
    public void MusicRendersWholeBarsAndWrapsItsTailToTheStart()
    {
        var clip = ContentSystem.Content.Load<AudioClip>("music/loop");
        Assert.Equal(2, clip.Channels);
        // At 120 beats a minute a bar of four beats lasts 2 s, so two bars are 192000 frames. The
        // tail does not lengthen the clip, as a loop has to repeat exactly on the bar.
        Assert.Equal(2 * 2.0 * 48000, clip.Samples);
        // The samples are interleaved in stereo, two per frame, so data[2] below is the left
        // sample of the second frame.
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        // The last step's C5 releases past the end; its tail sounds at the very start, before the first note.
        Assert.True(MathF.Abs(data[2]) > 0f);
        Assert.True(data.Max(MathF.Abs) > 0.2f);
        Assert.Equal(440.0, MusicSequencer.NoteFrequency("A4"), 6);
        Assert.Equal(261.6256, MusicSequencer.NoteFrequency("C4"), 3);
        // C sharp and D flat are two spellings of one pitch, so both must give the same frequency.
        Assert.Equal(MusicSequencer.NoteFrequency("C#4"), MusicSequencer.NoteFrequency("Db4"), 6);
    }

    [Fact]
    public void LoudPartsTogetherAreTurnedDownRatherThanClipped()
    {
        var recipe = new MusicRecipe { Bpm = 120, Bars = 1 };
        recipe.Instruments["a"] = new MusicInstrument { Wave = SoundWave.Square, Volume = 1f, Sustain = 1f };
        // Two equal square waves at full volume on the same note add up well past full scale. The
        // finished piece has to peak at 1.
        recipe.Tracks.Add(new MusicTrack { Instrument = "a", Bars = new[] { "C4 - - -" } });
        recipe.Tracks.Add(new MusicTrack { Instrument = "a", Bars = new[] { "C4 - - -" } });
        var data = MusicSequencer.Render(recipe);
        Assert.Equal(1f, data.Max(MathF.Abs), 4);
    }

    /// <summary>
    /// The expected text is only a part of the message: some cases include the file name, others
    /// start at the field. Cut-off JSON has no field to name, so it is reported by line. A loop is
    /// refused both with a decay and without a sustain, although the same values may be fine for a
    /// one-shot.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Sfx", "name": "a", "wav": "square" }""", "x.sfx.json: wav: unknown key")]
    [InlineData("""{ "type": "Sfx", "name": "a", "wave": "organ" }""", "wave: unknown wave \"organ\"")]
    [InlineData("""{ "type": "Sfx", "name": "a", "frequency": "high" }""", "frequency: expected a number")]
    [InlineData("""{ "type": "Sfx", "name": "a", "volume": 3 }""", "volume: 3 is outside 0 to 1")]
    [InlineData("""{ "type": "Sfx", "name": "a", "sustain": 0, "decay": 0 }""", "the sound has no length")]
    [InlineData("""{ "type": "Music", "name": "a" }""", "type: expected \"Sfx\"")]
    [InlineData("""{ "type": "Sfx", "name": "a/b" }""", "name: a sound needs a name")]
    [InlineData("""{ "type": "Sfx", "name": "a", """, "x.sfx.json: line")]
    [InlineData("""{ "type": "Sfx", "name": "a", "loop": 1 }""", "loop: expected true or false")]
    [InlineData("""{ "type": "Sfx", "name": "a", "loop": true, "sustain": 1, "decay": 0.1 }""", "decay: a loop has no envelope")]
    [InlineData("""{ "type": "Sfx", "name": "a", "loop": true, "sustain": 0 }""", "sustain: a loop needs a length")]
    public void BrokenEffectsNameTheFileAndField(string json, string message)
    {
        // The name passed in is used for messages; the JSON itself comes from the second argument,
        // so no file is needed.
        var ex = Assert.Throws<SoundFormatException>(() => SoundRecipeFile.ReadSfx("x.sfx.json", json));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// A smallest valid instruments block, with "lead" left at its defaults, so the cases using it
    /// fail on their tracks or loop end instead. It is a constant because attribute arguments must
    /// be.
    /// </summary>
    const string Ins = "\"instruments\": { \"lead\": {} }";

    /// <summary>
    /// Paths count tracks and bars from 0, while steps within a pattern count from 1: in "C4 H2"
    /// the bad note is step 2 of tracks[0].bars[0]. A hold sign needs a note before it, so a
    /// pattern that opens with "-" is refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", " + Ins + ", \"tracks\": [ { \"instrument\": \"bass\", \"bars\": [\"C4\"] } ] }", "tracks[0].instrument: no instrument 'bass'")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", " + Ins + ", \"tracks\": [ { \"instrument\": \"lead\", \"bars\": [\"C4 H2\"] } ] }", "tracks[0].bars[0]: step 2: 'H2' is not a note")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", " + Ins + ", \"tracks\": [ { \"instrument\": \"lead\", \"bars\": [\"- C4\"] } ] }", "tracks[0].bars[0]: a pattern cannot start with '-'")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", \"bars\": 1, " + Ins + ", \"tracks\": [ { \"instrument\": \"lead\", \"bars\": [\"C4\", \"D4\"] } ] }", "tracks[0].bars: 2 patterns for 1 bars")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", \"bars\": 4, \"loopEndBar\": 5, " + Ins + ", \"tracks\": [] }", "loopEndBar: 5 is outside 1 to 4")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", \"instruments\": { \"lead\": { \"wave\": 3 } }, \"tracks\": [] }", "instruments.lead.wave: expected a string")]
    [InlineData("{ \"type\": \"Music\", \"name\": \"m\", \"tracks\": [] }", "instruments: missing")]
    public void BrokenMusicNamesTheFileAndPath(string json, string message)
    {
        var ex = Assert.Throws<SoundFormatException>(() => SoundRecipeFile.ReadMusic("m.music.json", json));
        // The part before the first colon is the field path, for example "tracks[0].bars[0]". It
        // must follow the file name directly, which the check of the whole message after it would
        // not show.
        Assert.Contains("m.music.json: " + message.Split(':')[0], ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Two of the cases differ only in how large the number is: 1e39 still fits a double and is
    /// reported as out of range, while 1e400 does not and is reported as not finite, quoted as it
    /// was written.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {}, "B": {} } }""", "groups: needs exactly one root group")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": { "children": { "A": {} } } } }""", "groups.A.children.A: a second group named 'A'")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {} }, "exposed": { "V": "B.volume" } }""", "exposed.V: 'B.volume' names no group")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {} }, "snapshots": { "S": { "A.pitch": 1 } } }""", "snapshots.S.A.pitch: unknown parameter 'pitch'")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": { "volume": 40 } } }""", "groups.A.volume: 40 is outside -80 to 20")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {} }, "snapshots": { "S": { "A.lowpass": 1e39 } } }""", "snapshots.S.A.lowpass: 1E+39 is outside 10 to 24000")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {} }, "snapshots": { "S": { "A.volume": 1e400 } } }""", "snapshots.S.A.volume: 1e400 is not a finite number")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "groups": { "A": {} }, "snapshots": { "S": { "A.reverbWet": 21 } } }""", "snapshots.S.A.reverbWet: 21 is outside -80 to 20")]
    [InlineData("""{ "type": "AudioMixer", "name": "M", "output": "Nowhere/X", "groups": { "A": {} } }""", "output: no mixer group 'Nowhere/X'")]
    public void BrokenMixersNameTheFileAndPath(string json, string message)
    {
        // The file has to be in place before the first FindMixer("M"), because the outcome of that
        // first read is kept, failures included.
        File.WriteAllText(Path.Combine(Content, "audio", "mixers", "M.mixer.json"), json);
        var ex = Assert.Throws<SoundFormatException>(() => AudioContent.FindMixer("M"));
        // The path in the message is relative to the content folder and uses forward slashes on
        // every platform.
        Assert.Contains("audio/mixers/M.mixer.json: " + message, ex.Message);
        // Read once: a later use fails with the same error without reading the file again.
        File.Delete(Path.Combine(Content, "audio", "mixers", "M.mixer.json"));
        // Same compares the object, not the text: the kept exception itself is thrown again. With
        // the file gone, a second read could not give this error.
        Assert.Same(ex, Assert.Throws<SoundFormatException>(() => AudioContent.FindMixer("M")));
    }
}
