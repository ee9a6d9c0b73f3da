/*
 * Tests what may stand at the top of a saved message and what a read will accept in return. Values
 * are encoded, decoded as a requested type and compared, with refusals expected where that type
 * does not fit. Null counts as a message of its own, and the later tests follow it into both
 * stores, where saving it empties a slot. The last test covers the step after loading, in which a
 * record's wallet becomes the current one.
 */
using System.Runtime.Serialization;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public sealed class SavedRootTests
{
    /// <summary>
    /// Mixes a custom type, primitives, an enum, time values and collections, one of them with a
    /// null element. They are compared by value, so a type added here needs value equality or
    /// comparable contents.
    /// </summary>
    public static TheoryData<object> Roots() => new()
    {
        new Change { Version = "1.2", ChangeId = "shop", Value = 3 },
        "a text",
        42,
        -7L,
        2.5f,
        true,
        (byte)200,
        ResourceType.Health,
        TimeSpan.FromMilliseconds(1234),
        new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc),
        new List<int> { 1, 2, 3 },
        new[] { "x", null, "z" },
        new Dictionary<string, int> { ["a"] = 1 },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void AnySavedValueIsARootAndReadsBackAsTheSameValue(object root)
    {
        var bytes = Serializer.encodeToBinary(root);
        var read = DecodeAs(root.GetType(), bytes);
        Assert.Equal(root, read);
        // Equality of collections looks at their elements, so a list could pass for an array;
        // comparing the types rules that out.
        Assert.Equal(root.GetType(), read!.GetType());
        Assert.Equal(root, ObjectCloner.Copy(root));
        // Padding after the message end is not read, whatever the root.
        Assert.Equal(root, DecodeAs(root.GetType(), [.. bytes, 0, 0, 0]));
    }

    /// <summary>decodeBinary of the value's own type: a read creates only what the requested type reaches.</summary>
    static object? DecodeAs(Type type, byte[] bytes)
    {
        // The type is known only at run time, so the generic method is closed by reflection. The
        // lookup by name alone needs decodeBinary to have a single public overload.
        var decode = typeof(Serializer).GetMethod(nameof(Serializer.decodeBinary))!.MakeGenericMethod(type);
        // Invoke wraps what the decoder throws, so the inner exception is rethrown to let a
        // failing test show the real cause.
        try { return decode.Invoke(null, [bytes]); }
        catch (System.Reflection.TargetInvocationException ex) { throw ex.InnerException!; }
    }

    [Fact]
    public void APrimitiveRootReadsAsObjectButAClassRootNeedsItsType()
    {
        Assert.Equal(42, Serializer.decodeBinary<object>(Serializer.encodeToBinary(42)));
        Assert.Equal("text", Serializer.decodeBinary<object>(Serializer.encodeToBinary("text")));
        // Asking for object does not reach List<int>, so the read is refused, although int and
        // string are accepted under the same request.
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<object>(Serializer.encodeToBinary(new List<int> { 1 })));
    }

    [Fact]
    public void ValueRootsReadAsTheirOwnTypeAndRefuseAnother()
    {
        var change = new Change { Version = "2", ChangeId = "x", Value = 1 };
        Assert.Equal(change, Serializer.decodeBinary<Change>(Serializer.encodeToBinary(change)));
        Assert.Equal(ResourceType.Health, Serializer.decodeBinaryFromBase64<ResourceType>(Serializer.encodeToBinaryBase64(ResourceType.Health)));
        Assert.Equal(42, Serializer.decodeBinary<int>(Serializer.encodeToBinary(42)));
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<string>(Serializer.encodeToBinary(42)));
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<SavedNode>(Serializer.encodeToBinary(change)));
    }

    [Fact]
    public void NoneIsAnEmptyRootThatReadsBackAsNone()
    {
        // Null encodes to real bytes, which a reference type reads back as null even with padding
        // behind them.
        var bytes = Serializer.encodeToBinary(null);
        Assert.Null(Serializer.decodeBinary<SavedNode>(bytes));
        Assert.Null(Serializer.decodeBinary<object>([.. bytes, 0, 0]));
        Assert.Null(Serializer.decodeBinaryFromBase64<DefaultGameProgress>(Serializer.encodeToBinaryBase64(null)));
        Assert.Null(ObjectCloner.Copy<SavedNode>(null));
        // A value type cannot be none.
        Assert.Throws<SerializationException>(() => Serializer.decodeBinary<int>(bytes));
    }

    /// <summary>
    /// The refusal comes on writing, so an unsupported type fails before there are bytes to store.
    /// </summary>
    [Fact]
    public void ATypeThatIsNotSavedIsRefusedAsARootToo() =>
        Assert.Throws<SerializationException>(() => Serializer.encodeToBinary(new NotSaved()));

    sealed class NotSaved;

    public static TheoryData<string> Stores() => ["key-value", "file"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void SavingNoRecordEmptiesTheSlotInBothStores(string kind)
    {
        using var game = TestGame.Create();
        FrameworkSettings.Use();
        IPersistentStorageService store = kind == "file" ? new FilePersistentStorageService() : new PlayerPrefsPersistentStorageService();
        // Setup runs first, then the step after login, and both finish before the first save.
        store.Setup();
        TaskExtensions.RunSync(() => store.SetupAfterUserLogin());

        var saved = new DefaultGameProgress();
        TaskExtensions.RunSync(() => store.SaveGame(saved, 2));
        // Shows that the slot was filled, so the null read further down can only come from the
        // second save.
        Assert.NotNull(TaskExtensions.RunSync(() => store.LoadGame<DefaultGameProgress, DefaultGameSession>(2)));

        // Null gives the compiler nothing to infer from, so the session type is spelled out.
        TaskExtensions.RunSync(() => store.SaveGame<DefaultGameSession>(null, 2));
        Assert.Null(TaskExtensions.RunSync(() => store.LoadGame<DefaultGameProgress, DefaultGameSession>(2)));
        // Emptying the slot does not reset the last used number.
        Assert.Equal(2, TaskExtensions.RunSync(store.GetLastUsedSlot));
    }

    [Fact]
    public void DeserializedReachesTheWalletWhichBecomesCurrent()
    {
        using var game = TestGame.Create();
        FrameworkSettings.Use();
        var loaded = new DefaultGameProgress();
        var other = new DefaultGameProgress();
        // Initializing a record makes its wallet current, which gives the test a known wallet for
        // the loaded record to replace.
        other.Initialize();
        Assert.Same(other.Player!.Wallet, Wallet.Current);

        // Only Deserialized is called on this record, not Initialize, so this call alone moves the
        // current wallet over.
        loaded.Deserialized();
        Assert.Same(loaded.Player!.Wallet, Wallet.Current);
        // A record without a player must get through this step too; finishing without an exception
        // is the whole check.
        new DefaultGameProgress { Player = null }.Deserialized();
    }
}
