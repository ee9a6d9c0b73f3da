/*
 * Checks that Serializer turns object graphs into bytes or base64 and back with values and object
 * identity intact, and that damaged or forged bytes end in a SerializationException. Valid input
 * comes largely from SampleGraph, whose objects are shared and form a cycle. Malformed input is
 * made in two ways: by altering the encoded sample graph, or by writing records by hand through
 * Payload. The tests on malformed input also bound elapsed time or the bytes allocated on the
 * current thread, because a refusal that comes only after a huge allocation counts as a failure.
 * ObjectCloner and InfoHolder are covered by one test each.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.Serialization;
using System.Text;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Holds one field for each shape of value the round trip has to carry. The fields of its own type
/// let a graph contain cycles and shared objects, which a plain tree of values would not exercise.
/// </summary>
[Serializable]
public class SavedNode
{
    public string Name = "";
    public SavedNode? Next;
    public SavedNode? Shared;
    public List<SavedNode> Children = new();
    public Dictionary<string, int> Counts = new();
    public ResourceType Kind;
    public int[] Numbers = Array.Empty<int>();
    public string?[] Labels = Array.Empty<string?>();
    public Change Note;
    public TimeSpan Span;
    public DateTime At;
    public double Precise;
    /// <summary>
    /// Declared as object, so the field says nothing about the type of its value. The tests use it
    /// for a boxed float, which must come back, and for an Outsider, which must be refused.
    /// </summary>
    public object? Anything;
}

/// <summary>
/// Adds a field of its own to GameSession, so the progress test can see that a derived session
/// keeps both the inherited Score and its own Runs.
/// </summary>
[Serializable]
public class SavedNodeSession : GameSession
{
    public int Runs;
}

/// <summary>
/// Carries the Serializable mark so that encoding it succeeds. The refusals in the tests below
/// therefore come from decoding and not from writing.
/// </summary>
[Serializable]
public class Outsider
{
    public int Secret = 7;
}

/// <summary>
/// Marked serializable itself while Vector3 is not, so encodeToBinary refuses it although
/// ObjectCloner.Copy accepts it.
/// </summary>
[Serializable]
public class VectorHolder
{
    public Vector3 Position;
    public List<Vector3> Path = new();
}

public class SerializerTests
{
    /// <summary>
    /// Builds a graph in which "shared" is reachable three ways (root.Shared, child.Shared and
    /// root.Children[1]) and child.Next leads back to root. The tests index Children by position,
    /// so child must be added before shared.
    /// </summary>
    static SavedNode SampleGraph()
    {
        var shared = new SavedNode { Name = "shared" };
        var root = new SavedNode
        {
            Name = "root",
            Shared = shared,
            Kind = ResourceType.Stamina,
            Numbers = new[] { 1, -2, int.MaxValue },
            Labels = new[] { "a", null, "c" },
            Note = new Change("1.2", "levels", 3),
            Span = TimeSpan.FromSeconds(90.5),
            At = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            Precise = 1234567.890123,
            Anything = 2.5f,
        };
        root.Counts["coins"] = 12;
        root.Counts["gems"] = -3;
        var child = new SavedNode { Name = "child", Shared = shared, Next = root };
        root.Children.Add(child);
        root.Children.Add(shared);
        return root;
    }

    /// <summary>
    /// Assert.Same is used where identity matters: a decoder that made a new object for each
    /// reference would still pass checks by value, but would break the cycle and split the shared
    /// node.
    /// </summary>
    [Fact]
    public void AGraphWithASharedObjectAndACycleRoundTrips()
    {
        var copy = Serializer.decodeBinary<SavedNode>(Serializer.encodeToBinary(SampleGraph()))!;

        Assert.Equal("root", copy.Name);
        var child = copy.Children[0];
        Assert.Same(copy, child.Next);
        Assert.Same(copy.Shared, child.Shared);
        Assert.Same(copy.Shared, copy.Children[1]);
        Assert.Equal("shared", copy.Shared!.Name);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 12, ["gems"] = -3 }, copy.Counts);
        Assert.Equal(ResourceType.Stamina, copy.Kind);
        Assert.Equal(new[] { 1, -2, int.MaxValue }, copy.Numbers);
        Assert.Equal(new[] { "a", null, "c" }, copy.Labels);
        Assert.Equal(new Change("1.2", "levels", 3), copy.Note);
        Assert.Equal(TimeSpan.FromSeconds(90.5), copy.Span);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), copy.At);
        // DateTime equality compares ticks and ignores the kind, so the line above would pass even
        // if Utc had been lost.
        Assert.Equal(DateTimeKind.Utc, copy.At.Kind);
        Assert.Equal(1234567.890123, copy.Precise);
        Assert.Equal(2.5f, copy.Anything);
    }

    [Fact]
    public void AProgressRecordKeepsItsMembersAndDropsTheRunSessions()
    {
        var progress = new GameProgress<SavedNodeSession>();
        // VersionChangesSeen, OverallSession and ShopRecord are dereferenced right after this
        // call, so they must exist once it returns.
        progress.Initialize();
        progress.LastVersionOpened = "1.4";
        progress.VersionChangesSeen!.Add(new Change("1.4", "shop", 2));
        progress.OverallSession!.Score = 40;
        progress.OverallSession.Runs = 3;
        progress.ShopRecord!.Items["jetpack"] = new ShopItemRecord { Unlocked = true };
        progress.ShopRecord.Items["jetpack"].Purchased.Add(new ShopPurchaseRecord { Timestamp = 1.5, Values = new() { ["coins"] = 100 } });
        // Called last, so the null checks on CurrentSession and LastSession at the end are made on
        // a progress that had a session started.
        progress.StartGameSession();

        var copy = Serializer.decodeBinaryFromBase64<GameProgress<SavedNodeSession>>(Serializer.encodeToBinaryBase64(progress))!;

        Assert.Equal("1.4", copy.LastVersionOpened);
        Assert.Equal(new[] { new Change("1.4", "shop", 2) }, copy.VersionChangesSeen);
        Assert.Equal(40, copy.OverallSession!.Score);
        Assert.Equal(3, copy.OverallSession.Runs);
        var item = copy.ShopRecord!.Items["jetpack"];
        Assert.True(item.Unlocked);
        Assert.Equal(1.5, item.Purchased[0].Timestamp);
        Assert.Equal(100, item.Purchased[0].Values!["coins"]);
        Assert.NotNull(copy.Player!.Wallet);
        Assert.Null(copy.CurrentSession);
        Assert.Null(copy.LastSession);
    }

    [Fact]
    public void TrailingZeroBytesAreNotRead()
    {
        var bytes = Serializer.encodeToBinary(SampleGraph());
        var padded = bytes.Concat(new byte[512]).ToArray();

        var plain = Serializer.decodeBinary<SavedNode>(bytes)!;
        var copy = Serializer.decodeBinary<SavedNode>(padded)!;

        // SavedNode has no equality by value and the graph is cyclic, so the two copies are
        // compared through their encodings. This relies on equal graphs encoding to equal bytes.
        Assert.Equal(Serializer.encodeToBinary(plain), Serializer.encodeToBinary(copy));
    }

    /// <summary>
    /// Encodes the same graph twice, once as bytes and once as text, so it also needs the encoder
    /// to give the same output on each call.
    /// </summary>
    [Fact]
    public void Base64IsTheStandardAlphabetOverExactlyTheWrittenBytes()
    {
        var graph = SampleGraph();
        var bytes = Serializer.encodeToBinary(graph);
        Assert.Equal(Convert.ToBase64String(bytes), Serializer.encodeToBinaryBase64(graph));
        Assert.Equal(11, bytes[^1]); // the message end is the last byte written
    }

    /// <summary>
    /// Three characters are not a whole base64 group of four. The error is the FormatException of
    /// the text decoding, not the SerializationException used for bad bytes.
    /// </summary>
    [Fact]
    public void InvalidBase64Fails() =>
        Assert.Throws<FormatException>(() => Serializer.decodeBinaryFromBase64<SavedNode>("abc"));

    /// <summary>
    /// The outer SavedNode is acceptable; only the object inside its Anything field is not. The
    /// message has to name the refused type.
    /// </summary>
    [Fact]
    public void ATypeOutsideTheAllowListIsRefused()
    {
        var bytes = Serializer.encodeToBinary(new SavedNode { Anything = new Outsider() });

        var error = Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(bytes));
        Assert.Contains("Outsider", error.Message);
    }

    [Fact]
    public void ARecordRenamedToAPlatformTypeIsRefused()
    {
        var bytes = Serializer.encodeToBinary(new Outsider());
        var name = Encoding.UTF8.GetBytes("Tarnwick.Tests.Outsider");
        var other = Encoding.UTF8.GetBytes("System.IO.DirectoryInfo"); // same length, so the record stays well formed
        // Both names are 23 bytes long, so the length prefix in front of the name still fits and
        // no later byte moves. The decoder then meets a valid record with a forbidden type name,
        // not a damaged stream.
        Array.Copy(other, 0, bytes, IndexOf(bytes, name), other.Length);

        // Asking for object rules out a mere mismatch with the requested root type as the reason
        // for the refusal.
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<object>(bytes));
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<Outsider>(bytes));
    }

    /// <summary>
    /// The stream is undamaged here; the call fails because its root is an Outsider and the caller
    /// asked for a SavedNode.
    /// </summary>
    [Fact]
    public void ARootOfAnotherTypeIsRefused()
    {
        var bytes = Serializer.encodeToBinary(new Outsider());
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(bytes));
    }

    [Fact]
    public void TypesNotMarkedSerializableAreNotWritten()
    {
        Assert.Throws<SerializationException>(() => Serializer.encodeToBinary(new Exception()));
        Assert.Throws<SerializationException>(() => Serializer.encodeToBinary(new VectorHolder { Path = { Vector3.One } }));
    }

    /// <summary>
    /// The small and fractional components would show any rounding through text. The second half
    /// repeats the identity checks on the sample graph: the copy has its own shared node, and its
    /// cycle closes on the copy, not on the source.
    /// </summary>
    [Fact]
    public void CopyKeepsVectorsExactlyAndSharesNothing()
    {
        var source = new VectorHolder { Position = new Vector3(0.1f, -2.75f, 1e-7f), Path = { new Vector3(1, 2, 3) } };

        var copy = ObjectCloner.Copy(source)!;

        Assert.NotSame(source, copy);
        Assert.NotSame(source.Path, copy.Path);
        Assert.Equal(source.Position, copy.Position);
        Assert.Equal(source.Path, copy.Path);

        var graph = SampleGraph();
        var graphCopy = ObjectCloner.Copy(graph)!;
        Assert.NotSame(graph.Shared, graphCopy.Shared);
        Assert.Same(graphCopy, graphCopy.Children[0].Next);
    }

    /// <summary>
    /// Reading the stored text as an Outsider must throw an InvalidCastException instead of giving
    /// null.
    /// </summary>
    [Fact]
    public void AnEmptyInfoHolderPrintsItsEmptyGraph()
    {
        var holder = new InfoHolder();
        Assert.Equal("objgraph = null", holder.ToString());
        holder.SetInfo("text");
        Assert.Equal("text", holder.GetInfo<string>());
        Assert.Throws<InvalidCastException>(() => holder.GetInfo<Outsider>());
    }

    // ---- malformed input ----

    [Fact]
    public void EveryTruncationFailsCleanly()
    {
        // The final byte is the message end, so every shorter prefix lacks it, from the empty
        // array up to one byte short. None of them may decode to a partial graph.
        var bytes = Serializer.encodeToBinary(SampleGraph());
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(bytes[..length]));
    }

    /// <summary>
    /// A flipped byte may land in plain data, such as a character of a name, and still decode, so
    /// success is allowed. Any exception other than SerializationException escapes the catch and
    /// fails the test.
    /// </summary>
    [Fact]
    public void FlippedBytesFailCleanlyOrStillDecode()
    {
        var bytes = Serializer.encodeToBinary(SampleGraph());
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < bytes.Length; i++)
        {
            // The masks invert the whole byte, its lowest bit and its highest bit. A small value
            // such as 1 becomes 254, 0 or 129.
            foreach (byte mask in new byte[] { 0xFF, 0x01, 0x80 })
            {
                var damaged = (byte[])bytes.Clone();
                damaged[i] ^= mask;
                try
                {
                    Serializer.decodeBinary<SavedNode>(damaged);
                }
                catch (SerializationException)
                {
                }
            }
        }
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");
    }

    [Fact]
    public void SeededMutationsDecodeOrFailWithTheSerializersOwnError()
    {
        var valid = Serializer.encodeToBinary(SampleGraph());
        // The fixed seed repeats the same mutations on each run, so the trial number in a failure
        // message is enough to find the case again.
        var random = new Random(20261227);
        int decoded = 0;
        var watch = Stopwatch.StartNew();
        for (int trial = 0; trial < 4000; trial++)
        {
            byte[] data;
            switch (trial % 4)
            {
                case 0:
                    data = (byte[])valid.Clone();
                    // The upper bound of Next is exclusive, so one to three single bits are
                    // flipped, possibly the same bit twice.
                    for (int flips = random.Next(1, 4); flips > 0; flips--) data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data = valid[..random.Next(valid.Length)];
                    break;
                case 2:
                    // A piece of the record copied over another place.
                    data = (byte[])valid.Clone();
                    int from = random.Next(valid.Length), to = random.Next(valid.Length), length = random.Next(1, 64);
                    // Clamped so that neither the source nor the target range runs past the end.
                    // With 10 bytes left after from and 3 after to, at most 3 are copied.
                    length = Math.Min(length, Math.Min(valid.Length - from, valid.Length - to));
                    Array.Copy(valid, from, data, to, length);
                    break;
                default:
                    // A 32-bit field raised: lengths, counts and ids.
                    data = (byte[])valid.Clone();
                    // The largest offset is Length - 5, so the four bytes written below always
                    // fit.
                    int at = random.Next(data.Length - 4);
                    int[] raised = { int.MaxValue, int.MaxValue / 2, 1 << 20, 1 << 24, -1, BitConverter.ToInt32(data, at) * 1000 };
                    BitConverter.GetBytes(raised[random.Next(raised.Length)]).CopyTo(data, at);
                    break;
            }
            // This counter adds up all allocations of the thread and does not fall when memory is
            // collected, so the difference shows what one decode asked for, not what it kept.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var one = Stopwatch.StartNew();
            try
            {
                Serializer.decodeBinary<SavedNode>(data);
                decoded++;
            }
            catch (SerializationException)
            {
            }
            Assert.True(one.Elapsed < TimeSpan.FromSeconds(2), $"mutation {trial} took {one.Elapsed}");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 200L << 20, $"mutation {trial} allocated {allocated >> 20} MB");
        }
        // Requires both outcomes among the 4000 trials. If every mutation failed or every one
        // decoded, the test would no longer exercise both paths.
        Assert.InRange(decoded, 1, 3999);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"took {watch.Elapsed}");
    }

    [Fact]
    public void AChainNestedDeeperThanAnySaveIsRefused()
    {
        var head = new SavedNode();
        var node = head;
        // The assignment runs from right to left: the new node is stored in the old node's Next,
        // then node moves on to it. The result is 5001 nodes, each one level deeper than the last.
        for (int i = 0; i < 5000; i++) node = node.Next = new SavedNode();

        var bytes = Serializer.encodeToBinary(head);

        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(bytes));
    }

    /// <summary>
    /// The counterpart to the depth and length refusals: 301 nodes with small arrays, nested only
    /// shallowly, must still be read. The last child, number 299, is checked in full.
    /// </summary>
    [Fact]
    public void AWideGraphOfHundredsOfObjectsAndArraysReads()
    {
        var root = new SavedNode { Name = "root" };
        for (int i = 0; i < 300; i++)
            root.Children.Add(new SavedNode { Name = "child" + i, Numbers = [i], Labels = ["label" + i], Note = new Change("1.0", "c", i) });

        var back = Serializer.decodeBinary<SavedNode>(Serializer.encodeToBinary(root))!;

        Assert.Equal(300, back.Children.Count);
        Assert.Equal((299, "label299", 299), (back.Children[^1].Numbers[0], back.Children[^1].Labels[0], back.Children[^1].Note.Value));
    }

    /// <summary>
    /// The claims are far larger than the bytes that follow. Taking the first row at its word would
    /// mean about 8 GB for the int array alone. The last row claims no length; its header asks for
    /// id 99 and the stream ends at once.
    /// </summary>
    public static TheoryData<string, byte[]> HugeLengths() => new()
    {
        // header, then: a primitive int array claiming int.MaxValue elements
        { "primitive array", Payload(w => { w.Write((byte)15); w.Write(1); w.Write(int.MaxValue); w.Write((byte)8); w.Write(5); }) },
        // an object array claiming int.MaxValue elements
        { "object array", Payload(w => { w.Write((byte)16); w.Write(1); w.Write(int.MaxValue); w.Write((byte)10); }) },
        // a string whose length prefix claims about 2 GB
        { "string", Payload(w => { w.Write((byte)6); w.Write(1); Write7Bit(w, int.MaxValue); w.Write((byte)'a'); }) },
        // a class claiming int.MaxValue members
        { "member count", Payload(w => { w.Write((byte)4); w.Write(1); w.Write("System.Object"); w.Write(int.MaxValue); w.Write("m"); }) },
        // a header whose root names an id that never comes
        { "missing root", Payload(w => { w.Write((byte)11); }, rootId: 99) },
    };

    /// <summary>
    /// The name only labels the row in failure messages. Time and allocation are checked after the
    /// exception, so failing late, once the memory has been taken, does not pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeLengths))]
    public void HugeLengthsFailFastWithoutAllocatingThem(string name, byte[] payload)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();

        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(payload));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{name} took {watch.Elapsed}");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024 * 1024, $"{name} allocated {allocated} bytes");
    }

    /// <summary>
    /// Unlike the rows of HugeLengths, these streams are complete: the run of nulls accounts for
    /// every declared element. Running out of data therefore cannot be what stops them.
    /// </summary>
    public static TheoryData<string, byte[]> HugeNullRuns() => new()
    {
        // a complete object array of int.MaxValue elements, all in one run of nulls: a dozen bytes
        { "object array", Payload(w => { w.Write((byte)16); w.Write(1); w.Write(int.MaxValue); w.Write((byte)14); w.Write(int.MaxValue); w.Write((byte)11); }) },
        // the same as a string array
        { "string array", Payload(w => { w.Write((byte)17); w.Write(1); w.Write(int.MaxValue); w.Write((byte)14); w.Write(int.MaxValue); w.Write((byte)11); }) },
        // 50 million nulls, a length the record decoder itself accepts
        { "object array the decoder accepts", Payload(w => { w.Write((byte)16); w.Write(1); w.Write(50_000_000); w.Write((byte)14); w.Write(50_000_000); w.Write((byte)11); }) },
        { "string array the decoder accepts", Payload(w => { w.Write((byte)17); w.Write(1); w.Write(50_000_000); w.Write((byte)14); w.Write(50_000_000); w.Write((byte)11); }) },
    };

    [Theory]
    [MemberData(nameof(HugeNullRuns))]
    public void ArraysDeclaredFarBeyondTheDataAreRefusedBeforeTheyAreMade(string name, byte[] payload)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();

        // Both array types are tried on each payload, and the two calls share one time and
        // allocation limit. At 8 bytes a reference, 50 million elements would take 400 MB against
        // the 64 MB allowed.
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode[]>(payload));
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<string[]>(payload));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{name} took {watch.Elapsed}");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024 * 1024, $"{name} allocated {allocated} bytes");
    }

    /// <summary>
    /// Guards the other side of the array limit: 4999 nulls before one label, and a list with room
    /// for 4096 nodes that holds one, are ordinary data and must not be refused.
    /// </summary>
    [Fact]
    public void ListsWithSpareCapacityAndManyNullsStillRead()
    {
        var labels = new string?[5000];
        labels[4999] = "last";
        var node = new SavedNode { Labels = labels, Children = new List<SavedNode>(4096) { new() { Name = "one" } } };

        var back = Serializer.decodeBinary<SavedNode>(Serializer.encodeToBinary(node))!;

        Assert.Equal("last", back.Labels[4999]);
        Assert.Equal("one", Assert.Single(back.Children).Name);
    }

    /// <summary>
    /// Writes a 17-byte header (one byte and four 32-bit integers) and then the records of the
    /// body. The root id defaults to 1, the id the hand-written arrays, string and class give
    /// themselves.
    /// </summary>
    static byte[] Payload(Action<BinaryWriter> body, int rootId = 1)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            body(w);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Seven bits go into each byte, lowest first, so int.MaxValue takes five bytes.
    /// </summary>
    static void Write7Bit(BinaryWriter w, int value) => w.Write7BitEncodedInt(value);

    /// <summary>
    /// Returns the first match. It throws when there is none, also when the needle is longer than
    /// the haystack, so a test cannot go on to patch a wrong place.
    /// </summary>
    static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }
}
