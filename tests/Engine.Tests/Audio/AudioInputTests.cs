/*
 * Tests how WAV bytes become clips and how bad input is reported, by direct decoding and by
 * loading from the content folder. Wav builds small files whose declared sizes can disagree with
 * their contents, and the decode test, the table of bad files and the content files are built from
 * it. The last test needs no file: it checks that a clip which fails during mixing silences only
 * its own voice.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioInputTests : AudioFixture
{
    /// <summary>A WAV file: RIFF header, a format chunk and a data chunk, with sizes that can be made to lie.</summary>
    static byte[] Wav(ushort format = 1, ushort channels = 1, int rate = 48000, ushort bits = 16, byte[]? data = null,
        int? declaredData = null, int cut = 0)
    {
        // Three little-endian 16-bit samples, 0x4000, 0xC000 and 0x7FFF: 16384, -16384 and 32767,
        // which divided by 32768 give 0.5, -0.5 and 32767/32768.
        data ??= new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F };
        var bytes = new List<byte>();
        void Text(string s) => bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); bytes.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); bytes.AddRange(b); }
        // The 36 is 4 bytes of WAVE, 24 of format chunk with its header, and 8 of data chunk
        // header. It is computed from the real data length, whatever declaredData and cut do
        // later.
        Text("RIFF"); U32((uint)(36 + data.Length)); Text("WAVE");
        Text("fmt "); U32(16); U16(format); U16(channels); U32((uint)rate);
        U32((uint)(rate * channels * bits / 8)); U16((ushort)(channels * bits / 8)); U16(bits);
        Text("data"); U32((uint)(declaredData ?? data.Length)); bytes.AddRange(data);
        // The cut comes off the end after the sizes are written, so 6 declared bytes with a cut of
        // 3 leave 3 bytes behind a header that promises 6.
        return bytes.Take(bytes.Count - cut).ToArray();
    }

    [Fact]
    public void PcmWavDecodesToFloats()
    {
        var clip = WavFile.Decode("tone", Wav());
        Assert.Equal((3, 1, 48000), (clip.Samples, clip.Channels, clip.Frequency));
        var samples = new float[3];
        Assert.True(clip.GetData(samples, 0));
        Assert.Equal(new[] { 0.5f, -0.5f, 32767 / 32768f }, samples);

        // 8-bit samples are unsigned with silence at 128, so 192 becomes 64/128 = 0.5. Four bytes
        // over two channels give 2 for Samples, which counts per channel.
        var eight = WavFile.Decode("byte", Wav(bits: 8, channels: 2, rate: 22050, data: new byte[] { 0, 128, 255, 192 }));
        var pair = new float[4];
        eight.GetData(pair, 0);
        Assert.Equal((2, 2, 22050), (eight.Samples, eight.Channels, eight.Frequency));
        Assert.Equal(new[] { -1f, 0f, 127 / 128f, 0.5f }, pair);
    }

    /// <summary>
    /// The Take lengths follow the 44-byte header: 8 stops before WAVE, 20 stops right after the
    /// format chunk's own header, and 36 stops just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "cut inside the samples", Wav(declaredData: 6, cut: 3), "truncated: the data chunk declares 6 bytes but only 3 follow" },
        { "cut inside the format", Wav().Take(20).ToArray(), "truncated: the format chunk is cut short" },
        { "cut before any chunk", Wav().Take(8).ToArray(), "truncated: 8 bytes is too short" },
        { "no data chunk", Wav().Take(36).ToArray(), "truncated: no data chunk" },
        { "floating point", Wav(format: 3, bits: 32, data: new byte[8]), "not PCM: format code 3 (floating point)" },
        { "compressed", Wav(format: 2), "not PCM: format code 2" },
        { "not a wav", System.Text.Encoding.ASCII.GetBytes("OggS but longer than twelve"), "not a WAV file" },
        { "odd bit depth", Wav(bits: 12), "12 bits per sample" },
        { "empty data", Wav(data: Array.Empty<byte>()), "no samples" },
        { "silly rate", Wav(rate: 5), "sample rate of 5 Hz" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadWavFilesFailWithAClearError(string what, byte[] bytes, string message)
    {
        var ex = Assert.Throws<AudioFormatException>(() => WavFile.Read(what, bytes));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The base constructor calls this before it creates Game, so it can use Content but not Game.
    /// </summary>
    protected override void WriteContent()
    {
        var sounds = Path.Combine(Content, "audio", "voice");
        Directory.CreateDirectory(sounds);
        File.WriteAllBytes(Path.Combine(sounds, "good.wav"), Wav());
        File.WriteAllBytes(Path.Combine(sounds, "cut.wav"), Wav(declaredData: 6, cut: 3));
    }

    [Fact]
    public void WavContentLoadsByAddressAndABrokenFileNamesItself()
    {
        var clip = ContentSystem.Content.Load<AudioClip>("voice/good");
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        Assert.True(clip.LoadAudioData());
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        // The good clip stays Unloaded until LoadAudioData, yet the cut file already fails in
        // Load, so its sizes are checked before its samples are asked for.
        var ex = Assert.Throws<AudioFormatException>(() => ContentSystem.Content.Load<AudioClip>("voice/cut"));
        Assert.Contains("audio/voice/cut.wav: truncated", ex.Message);
        // Single also shows that good.wav adds no complaint of its own.
        Assert.Contains("audio/voice/cut.wav: truncated", Assert.Single(AudioContent.CheckAll()));
        Assert.Null(AudioContent.FindClip("../voice/good"));
    }

    [Fact]
    public void AFailingVoiceIsLoggedOnceAndSilencedAloneWhileTheMixGoesOn()
    {
        var good = Source(Constant(0.25f));
        good.Loop = true;
        good.Play();
        // Made with 48000 beside an array of only 10 samples, so mixing this voice fails.
        var broken = Source(AudioClip.Inconsistent("broken", 48000, new float[10]));
        broken.Play();
        Game.ExpectLog(LogLevel.Error, "A sound stopped because mixing it failed");
        // Several steps, so that an error repeated on each frame would break the single-error
        // check at the end.
        Game.Step(3);
        Assert.False(broken.IsPlaying);
        Assert.True(good.IsPlaying);
        Assert.Equal(0.25f, Left(Mix(100), 50));
        Assert.Single(Game.Logs, l => l.Level == LogLevel.Error);
    }
}
