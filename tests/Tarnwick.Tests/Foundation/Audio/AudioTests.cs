/*
 * Tests the audio singleton in the booted game and, in a second class, the pool of one-shot
 * sources in a small scene of its own. AudioTests reads results from the mixers in decibels
 * through Db; RestartWith boots twice on one folder, so that settings saved by the first run are
 * read by the second. It has to be called before the audio or a game controller is fetched,
 * because it replaces the running game. AudioSourceCacheTests builds the cache by hand, and its
 * tests take one step before they expect any sound.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The audio singleton of the main-controller template over the project's mixers, in the booted game, with its
/// settings in the key-value store.
/// </summary>
public class AudioTests : EngineFixture
{
    /// <summary>
    /// Only RestartWith creates and uses this folder; the first boot gets no data path.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("tarnwick-audio");

    public AudioTests() : base(Boot(null)) => Game.Step();

    /// <summary>
    /// A frame of 1/64 second is exact in binary floating point, so adding up frames brings no
    /// rounding error.
    /// </summary>
    static TestGameOptions Boot(string? folder) => new()
    {
        ContentRoot = TestPaths.InRepository("content"),
        StartScene = "Start",
        FrameDelta = 1f / 64,
        PersistentDataPath = folder,
    };

    public override void Dispose()
    {
        // The tests stop scaled time, so it is set running again; the game is then shut down
        // before the folder it may be using is removed.
        Time.TimeScale = 1f;
        base.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, since a restart would leave a stored
    /// mixer belonging to the earlier game.
    /// </summary>
    static AudioMixer Master => AudioContent.FindMixer("Master")!;
    static AudioMixer Intro => AudioContent.FindMixer("Intro")!;
    static AudioMixer Sounds => AudioContent.FindMixer("Sounds")!;
    static SettingsController Settings => SettingsController.Instance!;

    /// <summary>
    /// Rounds to whole frames: 0.15 seconds become 10 frames (0.156 s) and 0.35 become 22 (0.344
    /// s).
    /// </summary>
    void StepSeconds(float seconds) => Game.Step((int)Math.Round(seconds * 64));

    /// <summary>
    /// Nothing is created: it returns the singleton that the start scene brought up, so it must be
    /// fetched after any restart.
    /// </summary>
    static Audio CreateAudio() => Audio.Instance!;

    /// <summary>Starts again on a kept folder, with the given settings stored by the run before.</summary>
    void RestartWith(Action<SettingsController> store)
    {
        Directory.CreateDirectory(folder.Path);
        StartAgain(Boot(folder.Path));
        store(Settings);
        Settings.Save();
        // The second boot is what makes the test meaningful: the values can now come only from
        // what Save wrote to the folder.
        StartAgain(Boot(folder.Path));
        Game.Step();
    }

    static float Db(AudioMixer mixer, string parameter)
    {
        // The parameter name is the failure message, so a name the mixer does not know fails here
        // instead of passing as 0 dB.
        Assert.True(mixer.GetFloat(parameter, out float v), parameter);
        return v;
    }

    GameControllerBase CreateGameController()
    {
        var game = new GameObject("GameController").AddComponent<DefaultGameController>();
        // The controller gets its first frame before it is declared ready, and only then is handed
        // to the test.
        Game.Step();
        game.SetGameReady();
        return game;
    }

    /// <summary>
    /// The expected level is 20 * log10(volume), held between -80 and 0: 0.5 gives -6.0206, 0.00005
    /// would be about -86 and stops at -80, and 1.5 would be about 3.5 and stops at 0.
    /// </summary>
    public static TheoryData<string, float, float> Volumes => new()
    {
        { Audio.MasterParameter, 0f, -80f },
        { Audio.MasterParameter, 0.00005f, -80f },
        { Audio.MasterParameter, 0.5f, -6.0206f },
        { Audio.MusicParameter, 1f, 0f },
        { Audio.MusicParameter, 1.5f, 0f },
        { Audio.FXParameter, 0.5f, -6.0206f },
        { Audio.FXParameter, 0f, -80f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void VolumesReachBothMixersInDecibelsAndAreStored(string parameter, float volume, float decibels)
    {
        var audio = CreateAudio();
        switch (parameter)
        {
            case Audio.MasterParameter: audio.MasterVolume = volume; break;
            case Audio.MusicParameter: audio.MusicVolume = volume; break;
            default: audio.SoundsVolume = volume; break;
        }
        Assert.Equal(decibels, Db(Master, parameter), 3);
        Assert.Equal(decibels, Db(Intro, parameter), 3);
        float stored = parameter switch
        {
            Audio.MasterParameter => Settings.MasterVolume,
            Audio.MusicParameter => Settings.MusicVolume,
            _ => Settings.SoundVolume,
        };
        // The limits apply to the mixer only: a volume of 1.5 is stored as 1.5.
        Assert.Equal(volume, stored);
    }

    [Fact]
    public void StoredVolumesAndMutesReachTheMixersOnceTheSettingsAreRead()
    {
        RestartWith(s =>
        {
            s.MusicVolume = 0.5f;
            s.FXMute = true;
        });
        var audio = CreateAudio();
        // The master was not stored and comes up at full volume; music has the stored half, and
        // the muted effects are at the floor.
        Assert.Equal(0f, Db(Master, Audio.MasterParameter), 3);
        Assert.Equal(-6.0206f, Db(Master, Audio.MusicParameter), 3);
        Assert.Equal(-80f, Db(Master, Audio.FXParameter), 3);
        Assert.True(audio.SoundsMute);

        // A muted channel stores its volume without reaching the mixer; unmuting brings it.
        audio.SoundsVolume = 0.5f;
        Assert.Equal(-80f, Db(Master, Audio.FXParameter), 3);
        audio.SoundsMute = false;
        Assert.Equal(-6.0206f, Db(Master, Audio.FXParameter), 3);
        Assert.False(Settings.FXMute);
    }

    [Fact]
    public void AHandEditedPreferenceOfAnotherTypeDoesNotStopTheAudio()
    {
        RestartWith(_ =>
        {
            // Text now stands where a number and a flag are expected. The audio must fall back to
            // its defaults, 0.8 for the music (about -1.9 dB) and an unmuted master.
            PlatformServices.PersistentStorage.SetString("twi_settings_musicVolume", "loud");
            PlatformServices.PersistentStorage.SetString("twi_settings_twi_settings_masterMute", "yes");
        });
        var audio = CreateAudio();
        Assert.Equal(0f, Db(Master, Audio.MasterParameter), 3);
        Assert.Equal(AudioMath.LinearToDecibels(0.8f), Db(Master, Audio.MusicParameter), 3);
        // Writing through the property replaces the unreadable text with a proper number.
        audio.MusicVolume = 0.5f;
        Assert.Equal(0.5f, Settings.MusicVolume);
    }

    [Fact]
    public void APauseFadesTheMusicOutAndBlendsToThePauseSnapshotOnRealTime()
    {
        var audio = CreateAudio();
        var game = CreateGameController();
        // Scaled time is stopped before the pause, so the fade can advance on real time only.
        Time.TimeScale = 0f;
        game.Pause(PauseEventType.Default);
        Assert.True(audio.Paused);
        // The snapshot counts as current as soon as the pause begins, while the volume takes time
        // to follow.
        Assert.Equal("Pause", Master.CurrentSnapshot!.Name);
        StepSeconds(0.15f);
        float half = AudioMath.DecibelsToLinear(Db(Master, Audio.MusicParameter));
        // The fade is measured in linear volume: it starts from the default 0.8, and about halfway
        // through roughly 0.4 is left.
        Assert.InRange(half, 0.3f, 0.5f);
        StepSeconds(0.2f);
        Assert.Equal(-80f, Db(Master, Audio.MusicParameter), 3);

        // While paused the music volume is stored only; the unpause fades to the new value.
        audio.MusicVolume = 0.5f;
        Game.Step();
        Assert.Equal(-80f, Db(Master, Audio.MusicParameter), 3);
        // The fade back is started by WillUnpause, and the paused flag and the snapshot change
        // within the call.
        game.WillUnpause();
        Assert.False(audio.Paused);
        Assert.Equal("Default", Master.CurrentSnapshot!.Name);
        StepSeconds(0.35f);
        Assert.Equal(-6.0206f, Db(Master, Audio.MusicParameter), 3);
    }

    [Fact]
    public void APauseWithMusicMutedFadesToSilenceAndBackToSilence()
    {
        RestartWith(s => s.MusicMute = true);
        var audio = CreateAudio();
        var game = CreateGameController();
        game.Pause(PauseEventType.Default);
        StepSeconds(0.4f);
        game.WillUnpause();
        StepSeconds(0.4f);
        // The unpause fades to the effective volume, which is silence while muted, and not to the
        // stored music volume.
        Assert.Equal(-80f, Db(Master, Audio.MusicParameter), 3);
        Assert.False(audio.Paused);
    }

    [Fact]
    public void TheBackgroundSilencesTheMasterAndTheReturnRestoresTheStoredVolume()
    {
        RestartWith(s => s.MasterVolume = 0.5f);
        var audio = CreateAudio();
        Application.SimulateBackground(true);
        Game.Step();
        Assert.Equal(-80f, Db(Master, Audio.MasterParameter), 3);
        // The background mutes the master through the same property a user would see, yet the
        // stored 0.5 survives and gives -6.0206 dB on return.
        Assert.True(audio.MasterMute);
        Application.SimulateBackground(false);
        Game.Step();
        Assert.Equal(-6.0206f, Db(Master, Audio.MasterParameter), 3);
        Assert.False(audio.MasterMute);
    }

    [Fact]
    public void AMasterMuteInTheSettingsOutlastsATripToTheBackground()
    {
        RestartWith(s => s.MasterMute = true);
        Assert.Equal(-80f, Db(Master, Audio.MasterParameter), 3);
        Application.SimulateBackground(true);
        Game.Step();
        Application.SimulateBackground(false);
        Game.Step();
        // Coming back restores the muted state from the settings; it does not simply unmute.
        Assert.Equal(-80f, Db(Master, Audio.MasterParameter), 3);
    }

    [Fact]
    public void ReverbIsSetInDecibelsOnTheSoundsMixer()
    {
        var audio = CreateAudio();
        audio.SetFXReverb(-12f);
        // The value is passed on as decibels without conversion or limits of the volume kind, so
        // it reads back unchanged.
        Assert.Equal(-12f, Db(Sounds, Audio.ReverbParameter));
    }

    /// <summary>
    /// Makes a quiet mono sine in memory. The sample count and the array length come from the same
    /// expression and so agree for any duration.
    /// </summary>
    static AudioClip Tone(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * AudioClock.SampleRate), 1, AudioClock.SampleRate,
            Enumerable.Range(0, (int)(seconds * AudioClock.SampleRate)).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray());

    [Fact]
    public void TheAmbientLoopFadesOutAndInOnRealTime()
    {
        var audio = CreateAudio();
        var ambient = audio.audioSourceAmbient!;
        var first = Tone("wind", 1f);
        var second = Tone("rain", 1f);
        Time.TimeScale = 0f;
        // Nothing is playing yet, so the clip only has to fade in, which is complete within 0.35
        // seconds.
        audio.PlayAmbient(first);
        StepSeconds(0.35f);
        Assert.Equal(1f, ambient.Volume);
        Assert.True(ambient.Loop);

        audio.PlayAmbient(first);
        // Asking for the clip already playing changes nothing: the volume is still 1 without a
        // dip.
        Assert.Equal(1f, ambient.Volume);
        audio.PlayAmbient(second);
        StepSeconds(0.15f);
        // A change runs in two halves. About halfway through the fade-out the old clip is still in
        // place at around half volume; the new one is swapped in only once the old has faded.
        Assert.Same(first, ambient.Clip);
        Assert.InRange(ambient.Volume, 0.3f, 0.7f);
        StepSeconds(0.2f);
        Assert.Same(second, ambient.Clip);
        StepSeconds(0.35f);
        Assert.Equal(1f, ambient.Volume);
        audio.StopAmbient();
        // Stopping has no fade: the source is silent and its clip released without a step.
        Assert.False(ambient.IsPlaying);
        Assert.Null(ambient.Clip);
    }
}

/// <summary>The one-shot pool and its front ends.</summary>
public class AudioSourceCacheTests : EngineFixture
{
    readonly AudioSourceCache cache;
    /// <summary>
    /// Short enough to finish within the 0.3 seconds the pool tests step.
    /// </summary>
    readonly AudioClip blip = AudioClip.Create("blip", 4800, 1, AudioClock.SampleRate, Enumerable.Repeat(0.1f, 4800).ToArray());

    /// <summary>
    /// The cache is left without its first frame, which one test depends on; the others step once
    /// before playing. PlayOnAwake is off on the sources so that only requested sounds reach the
    /// log.
    /// </summary>
    public AudioSourceCacheTests() : base(new TestGameOptions { FrameDelta = 1f / 64 })
    {
        var template = new GameObject("pooled").AddComponent<AudioSource>();
        template.PlayOnAwake = false;
        var root = new GameObject("Cache");
        cache = root.AddComponent<AudioSourceCache>();
        cache.AudioSourcePrefab = template;
        cache.defaultAudioSource = NewSource(root, "default");
        cache.secondaryDefaultAudioSource = NewSource(root, "secondary");
        cache.audioSourceUI = NewSource(root, "ui");
    }

    static AudioSource NewSource(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.Parent = parent.Transform;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    [Fact]
    public void EveryCallPlaysNothingBeforeTheCachesFirstFrame()
    {
        var target = new GameObject("target");
        // Before its first frame the cache answers each form of the call with null instead of
        // throwing, so callers have to accept null.
        Assert.Null(AudioSourceCache.OneShotSound(target.Transform, blip, 1f, 1f));
        Assert.Null(AudioSourceCache.OneShotSound(Vector3.Zero, blip, 1f, 1f));
        Assert.Null(AudioSourceCache.OneShotSound(blip, 1f, 1f, AudioSourceCache.Mixer.SFX));
        Assert.Empty(Game.Audio.Log.Entries);
    }

    [Fact]
    public void TwelveSimultaneousSoundsGrowThePoolToTwelveAndAllReturnIdle()
    {
        Game.Step();
        Assert.Equal(10, cache.PoolSize);
        var targets = Enumerable.Range(0, 12).Select(i => new GameObject("t" + i)).ToList();
        // Here the last number is the volume, as checked below; in the form that takes a mixer,
        // the last number is the pitch. All twelve start in the same frame, so no source can be
        // reused and the pool of 10 has to grow by 2.
        var used = targets.Select(t => AudioSourceCache.OneShotSound(t.Transform, blip, 1f, 0.5f)!).ToList();
        Assert.Equal(12, used.Distinct().Count());
        Assert.Equal(12, cache.PoolSize);
        Assert.All(used, s => Assert.True(s.IsPlaying));
        // While it plays, a pooled source hangs under its target and moves with it; once finished
        // it goes back under the cache.
        Assert.Same(targets[3].Transform, used[3].Transform.Parent);
        Assert.Equal(0.5f, used[0].Volume);
        Game.StepSeconds(0.3f);
        Assert.Equal(12, cache.IdleCount);
        Assert.Equal(0, cache.RunningCount);
        Assert.All(used, s => Assert.Same(cache.Transform, s.Transform.Parent));
        // The pool keeps its two extra sources and does not shrink back to 10.
        Assert.Equal(12, cache.PoolSize);
    }

    [Fact]
    public void ASoundWhoseObjectIsDestroyedIsDroppedAndNotReturned()
    {
        Game.Step();
        var target = new GameObject("target");
        var source = AudioSourceCache.OneShotSound(target.Transform, blip, 1f, 1f)!;
        EngineObject.Destroy(target);
        Game.StepSeconds(0.3f);
        // The variable still holds a reference; the engine's own comparison reports a destroyed
        // object as null. The source went down with the target it was parented to.
        Assert.True(source == null);
        // Ten sources less the destroyed one; no replacement is made.
        Assert.Equal(9, cache.IdleCount);
        Assert.Equal(0, cache.RunningCount);
    }

    [Fact]
    public void NonPositionalEffectsAlternateBeginningWithTheSecondarySource()
    {
        Game.Step();
        // ToList runs the three calls in order, which the alternation depends on. The interface
        // sound that follows uses its own source and is outside the alternation.
        var order = Enumerable.Range(0, 3).Select(_ => AudioSourceCache.OneShotSound(blip, 0.7f, 1.2f, AudioSourceCache.Mixer.SFX)!.Name).ToList();
        Assert.Equal(new[] { "secondary", "default", "secondary" }, order);
        Assert.Equal("ui", AudioSourceCache.OneShotSound(blip, 1f, 1f, AudioSourceCache.Mixer.UI)!.Name);
        Assert.Equal(1.2f, cache.secondaryDefaultAudioSource!.Pitch);
        // Three effects and one interface sound, all recorded as one-shots.
        Assert.Equal(4, Game.Audio.Log.OneShots.Count);
    }

    [Fact]
    public void ARandomClipWithoutAPitchRangePlaysAtPitchOneAtItsPosition()
    {
        Game.Step();
        // Both entries are the same clip, so the random choice cannot affect the result; five
        // rounds give a stray random pitch several chances to show.
        var clip = new RandomClip { sounds = [blip, blip], Volume = 0.4f };
        for (int i = 0; i < 5; i++)
        {
            var s = clip.Play(new Vector2(3, 4))!;
            Assert.Equal(1f, s.Pitch);
            Assert.Equal(0.4f, s.Volume);
            // The two-dimensional position is placed at Z 0.
            Assert.Equal(new Vector3(3, 4, 0), s.Transform.Position);
        }
        Assert.Null(new RandomClip().Play(Vector2.Zero));
    }

    [Fact]
    public void ADelayedSoundPlaysOnRealTimeAtItsPosition()
    {
        Game.Step();
        Time.TimeScale = 0f;
        try
        {
            CoroutineTween.CoroutineDelayedSound(cache, blip, new Vector3(1, 2, 0), 0.1f);
            // Three frames are about 0.05 seconds, short of the 0.1 second delay, so nothing may
            // have started. The further 0.1 seconds pass it, with scaled time stopped throughout.
            Game.Step(3);
            Assert.Empty(Game.Audio.Log.Starts);
            Game.StepSeconds(0.1f);
            Assert.Single(Game.Audio.Log.Starts);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
