/*
 * Turns the bytes of a WAV file into an AudioClip in two stages. Read has ReadHeader walk the
 * chunks and boil them down to a Header: the sample layout and where the samples lie. The private
 * Decode later turns those samples into floats, run by a delegate that the clip is given. Decode
 * checks nothing itself, so it must get the same array that its Header was read from. No state is
 * kept between calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files of integer PCM (8, 16, 24 or 32 bit, 1 to 8 channels). Everything is checked before
/// a clip exists: a file that is cut short, not PCM, or inconsistent fails with an <see cref="AudioFormatException"/>
/// that says what is wrong, so decoding later (on the first play) cannot fail.
/// </summary>
public static class WavFile
{
    /// <summary>Larger files are refused rather than read into memory.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    const ushort FormatPcm = 1, FormatExtensible = 0xFFFE;

    /// <summary>A clip over the file's samples, decoded to floats on first use.</summary>
    public static AudioClip Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var h = ReadHeader(bytes);
        // The lambda captures the array itself, not a copy: bytes changed before the first decode
        // would be heard in the clip.
        return AudioClip.Deferred(name, h.Frames, h.Channels, h.Rate, () => Decode(bytes, h));
    }

    /// <summary>Reads and decodes at once.</summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        var clip = Read(name, bytes);
        clip.LoadAudioData();
        return clip;
    }

    /// <summary>
    /// DataOffset counts from the start of the file, and a frame is one sample for every channel.
    /// </summary>
    readonly record struct Header(int Channels, int Rate, int Bits, int DataOffset, int Frames);

    static Header ReadHeader(byte[] b)
    {
        if (b.Length > MaxBytes) throw new AudioFormatException($"the file is {b.Length} bytes; at most {MaxBytes} are read");
        if (b.Length < 12) throw new AudioFormatException($"truncated: {b.Length} bytes is too short for a WAV header");
        if (!Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new AudioFormatException("not a WAV file (no RIFF/WAVE header)");

        int pos = 12;
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        // A chunk starts with a four-byte tag and a four-byte size; fewer than 8 bytes left over
        // end the walk and lead to the throw below it.
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            long available = b.Length - body;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || available < 16) throw new AudioFormatException("truncated: the format chunk is cut short");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == FormatExtensible)
                {
                    // The sub-format's first two bytes carry the real format code.
                    if (size < 40 || available < 40) throw new AudioFormatException("truncated: the extensible format chunk is cut short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                }
                if (format != FormatPcm)
                    throw new AudioFormatException($"not PCM: format code {format}{(format == 3 ? " (floating point)" : "")}; only integer PCM is read");
                if (channels is < 1 or > 8) throw new AudioFormatException($"{channels} channels; 1 to 8 are read");
                if (rate is < 1000 or > 192000) throw new AudioFormatException($"a sample rate of {rate} Hz; 1,000 to 192,000 are read");
                if (bits is not (8 or 16 or 24 or 32)) throw new AudioFormatException($"{bits} bits per sample; 8, 16, 24 or 32 are read");
                // Two channels of 16 bits need 4 bytes. As channels and bits are already in range,
                // this also keeps the division by blockAlign below from being by zero.
                if (blockAlign != channels * bits / 8) throw new AudioFormatException($"a block size of {blockAlign} bytes does not fit {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFormat) throw new AudioFormatException("the data chunk comes before the format chunk");
                // The uint is widened to long here, so a size above int.MaxValue stays positive
                // and is refused.
                if (size > available)
                    throw new AudioFormatException($"truncated: the data chunk declares {size} bytes but only {available} follow");
                // Whole frames only: 10 bytes in blocks of 4 give 2 frames, and the last 2 bytes
                // are ignored.
                int frames = (int)(size / (uint)blockAlign);
                if (frames == 0) throw new AudioFormatException("the file holds no samples");
                return new Header(channels, rate, bits, body, frames);
            }
            // Chunks are padded to an even size.
            long next = body + (long)size + (size & 1);
            // Tested while still a long, since a declared size can reach 4 GB and would overflow
            // the cast to int.
            if (next > b.Length) break;
            pos = (int)next;
        }
        throw new AudioFormatException(haveFormat ? "truncated: no data chunk" : "truncated: no format chunk");
    }

    static float[] Decode(byte[] b, Header h)
    {
        // Samples stay interleaved as in the file. The loops stop at data.Length, so chunks after
        // the samples are not decoded.
        var data = new float[(long)h.Frames * h.Channels];
        var src = b.AsSpan(h.DataOffset);
        switch (h.Bits)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1, 128 becomes 0 and
                // 255 becomes about 0.992.
                for (int i = 0; i < data.Length; i++) data[i] = (src[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(src.Slice(i * 2)) / 32768f;
                break;
            case 24:
                for (int i = 0; i < data.Length; i++)
                {
                    int o = i * 3;
                    // Shifting up and back down by 8 copies the sign bit into the top byte: FF FF
                    // FF becomes -1 rather than 16777215.
                    int v = (src[o] | (src[o + 1] << 8) | (src[o + 2] << 16)) << 8 >> 8;
                    data[i] = v / 8388608f;
                }
                break;
            // Only 32 bits can arrive here, as ReadHeader refuses other depths.
            default:
                for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt32LittleEndian(src.Slice(i * 4)) / 2147483648f;
                break;
        }
        return data;
    }

    /// <summary>
    /// The length test comes first, so a tag running past the end is false rather than an
    /// exception.
    /// </summary>
    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
