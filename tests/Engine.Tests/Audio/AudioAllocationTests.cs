/*
 * Checks that a scene using many kinds of playback allocates nothing per frame once it has warmed
 * up. The test builds listener, player and music objects, wires clips, sources and mixer into the
 * Player behaviour, runs warm-up frames and then measures 600 more. Player drives one-shots,
 * restarts, scheduled music, parameter writes and snapshot transitions from Update, so the
 * measured frames cover those paths.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioAllocationTests : AudioFixture
{
    sealed class Player : Behaviour
    {
        public AudioSource? Shots, Music;
        public AudioClip? Shot;
        public AudioMixer? Mixer;
        int frame;

        protected override void Update()
        {
            // The scene loads before the test fills in these fields, and Shots alone is checked;
            // the others must be set before the next step.
            if (Shots == null) return;
            frame++;
            var t = Transform;
            t.LocalPosition = new Vector3(MathF.Sin(frame * 0.05f) * 8f, 0, 0);
            Shots!.PlayOneShot(Shot, 0.5f);
            Shots.Pitch = 0.9f + (frame % 5) * 0.05f;
            if (frame % 20 == 0) Shots.Play();
            if (frame % 45 == 0) Music!.PlayScheduled(AudioClock.DspTime + 0.1);
            // Runs 30 frames after a start: music scheduled at frame 45 gets its end at frame 75.
            if (frame % 45 == 30) Music!.SetScheduledEndTime(AudioClock.DspTime + 0.05);
            Mixer!.SetFloat("VolumeMusic", -(frame % 10));
            if (frame % 60 == 0) Mixer.FindSnapshot(frame % 120 == 0 ? "Pause" : "Default")!.TransitionTo(0.2f);
            _ = Music!.SamplePosition;
        }
    }

    [Fact]
    public void PlayingSoundsAllocatesNothingPerFrame()
    {
        var shot = Constant(0.05f, 2400);
        var music = Constant(0.05f, 48000, 2);
        var s = SceneBuilder.Create("Sounds");
        s.Object("Ears").Add<AudioListener>();
        s.Object("Player").Add<AudioSource>().Add<Player>();
        s.Object("Music").Add<AudioSource>();
        Game.LoadScene(s.Build());
        var shots = Game.Find<AudioSource>("Player")!;
        shots.Clip = shot;
        shots.SpatialBlend = 1f;
        shots.MixerGroup = AudioContent.FindGroup("Routed/Sounds");
        var musicSource = Game.Find<AudioSource>("Music")!;
        musicSource.Clip = music;
        musicSource.Loop = true;
        musicSource.MixerGroup = AudioContent.FindGroup("Mix/Music");
        var player = Game.Find<Player>("Player")!;
        player.Shots = shots;
        player.Music = musicSource;
        player.Shot = shot;
        player.Mixer = Mixer();
        Mixer().SetFloat("ReverbWet", -12f);
        // Player's longest cycle is 120 frames, so the warm-up takes each branch at least twice
        // and one-time allocations fall outside the measurement.
        Game.Step(240);

        long allocated = Game.AllocatedOver(600);

        Assert.Equal(0, allocated);
        // A silent scene would pass the zero check too, so these prove sound was really playing.
        Assert.True(Game.Audio.ActiveVoices > 1);
        Assert.True(Game.Audio.Log.Count > 500);
    }
}
