using System.Text;

namespace Vell;

/// <summary>
/// The ghost file's bytes, little-endian: "VGST", version 1, the sample count, then per sample its timestamp, its
/// count of named transforms and per transform a name (byte length, UTF-8) and x, y and angle as floats. Reading
/// checks every count against the bytes left before it allocates, and refuses anything else.
/// </summary>
public static class GhostFile
{
    public static ReadOnlySpan<byte> Magic => "VGST"u8;
    public const int Version = 1;
    /// <summary>An hour at 10 samples a second, far more than any try.</summary>
    public const int MaxSamples = 36000;
    public const int MaxTransforms = 8;
    public const long MaxBytes = 4L << 20;

    public static byte[] Write(IReadOnlyList<GameObjectRecorderData> samples)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(samples.Count);
            foreach (var sample in samples)
            {
                w.Write(sample.timestamp);
                w.Write((byte)sample.transforms.Count);
                foreach (var (name, t) in sample.transforms)
                {
                    var bytes = Encoding.UTF8.GetBytes(name);
                    w.Write((byte)bytes.Length);
                    w.Write(bytes);
                    w.Write(t.positionX);
                    w.Write(t.positionY);
                    w.Write(t.rotation);
                }
            }
        }
        return stream.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a ghost recording of this version; the message says why.</exception>
    public static List<GameObjectRecorderData> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a ghost recording");
        int pos = 4;
        int version = readInt(bytes, ref pos);
        if (version != Version) throw new InvalidDataException($"version {version}, not {Version}");
        int count = readInt(bytes, ref pos);
        // The smallest sample is a timestamp and a transform count.
        if (count < 0 || count > MaxSamples || (long)count * 5 > bytes.Length - pos) throw new InvalidDataException($"{count} samples do not fit the file");
        var samples = new List<GameObjectRecorderData>(count);
        float lastTime = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var sample = new GameObjectRecorderData { timestamp = readFloat(bytes, ref pos) };
            if (!float.IsFinite(sample.timestamp) || sample.timestamp < lastTime) throw new InvalidDataException($"sample {i} is out of time order");
            lastTime = sample.timestamp;
            int names = need(bytes, ref pos, 1)[0];
            if (names > MaxTransforms) throw new InvalidDataException($"sample {i} names {names} transforms");
            for (int n = 0; n < names; n++)
            {
                int length = need(bytes, ref pos, 1)[0];
                string name = Encoding.UTF8.GetString(need(bytes, ref pos, length));
                var t = new GameObjectRecorderTransformData(readFloat(bytes, ref pos), readFloat(bytes, ref pos), readFloat(bytes, ref pos));
                if (!float.IsFinite(t.positionX) || !float.IsFinite(t.positionY) || !float.IsFinite(t.rotation)) throw new InvalidDataException($"sample {i} is not a number");
                sample.transforms[name] = t;
            }
            samples.Add(sample);
        }
        if (pos != bytes.Length) throw new InvalidDataException($"{bytes.Length - pos} bytes after the last sample");
        return samples;
    }

    static ReadOnlySpan<byte> need(ReadOnlySpan<byte> bytes, ref int pos, int count)
    {
        if (count > bytes.Length - pos) throw new InvalidDataException("the file ends inside a sample");
        var slice = bytes.Slice(pos, count);
        pos += count;
        return slice;
    }

    static int readInt(ReadOnlySpan<byte> bytes, ref int pos) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(need(bytes, ref pos, 4));

    static float readFloat(ReadOnlySpan<byte> bytes, ref int pos) => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(need(bytes, ref pos, 4));
}
