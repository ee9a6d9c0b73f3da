/*
 * Exercises a dictionary backed by a list of entries, where AfterLoad builds the map from the list
 * and BeforeSave merges the map back into it.
 */
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The dictionary's mirror list: the first entry of a key wins on load, saving merges the map back.</summary>
public class SerializableDictionaryTests
{
    static SerializableDictionary<string, int> Loaded(params (string? Key, int Value)[] entries)
    {
        var dictionary = new SerializableDictionary<string, int>();
        // Entries is cast to its list type so that raw entries, duplicates and null keys included,
        // can be put in before AfterLoad builds the map.
        var list = (List<SerializableDictionary<string, int>.SerializedDictionaryKVPProps<string, int>>)dictionary.Entries;
        foreach (var (key, value) in entries) list.Add(new(key!, value));
        dictionary.AfterLoad();
        return dictionary;
    }

    /// <summary>
    /// Writes each entry as key=value@index, with ! after a duplicate, so A=3@2! is a repeated A at
    /// position 2.
    /// </summary>
    static string Mirror<TK, TV>(SerializableDictionary<TK, TV> d) where TK : notnull =>
        string.Join(" ", d.Entries.Select(e => $"{e.Key}={e.Value}@{e.index}{(e.isKeyDuplicated ? "!" : "")}"));

    [Fact]
    public void TheFirstEntryOfAKeyWinsAndTheDuplicateStaysInTheListWithItsValue()
    {
        var d = Loaded(("A", 1), ("B", 2), ("A", 3));
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 2 }, d);
        // Loading leaves the indexes at 0; saving numbers them.
        Assert.Equal("A=1@0 B=2@0 A=3@0!", Mirror(d));
        d.BeforeSave();
        Assert.Equal("A=1@0 B=2@1 A=3@2!", Mirror(d));
    }

    [Fact]
    public void SavingAppendsNewKeysDropsRemovedOnesAndRenumbers()
    {
        var d = Loaded(("A", 1), ("B", 2));
        d["C"] = 5;
        d["A"] = 9;
        d.BeforeSave();
        Assert.Equal("A=9@0 B=2@1 C=5@2", Mirror(d));
        d.Remove("B");
        d.BeforeSave();
        Assert.Equal("A=9@0 C=5@1", Mirror(d));
    }

    [Fact]
    public void NullKeysAreDroppedAndMissingKeysReadAsTheDefault()
    {
        var d = Loaded((null, 1), ("", 2));
        Assert.Equal("=2@0", Mirror(d));
        Assert.Equal(0, d["missing"]);
        var names = new SerializableDictionary<Platform, string>();
        Assert.Null(names[Platform.Android]);
    }

    [Fact]
    public void EnumerationKeysAreNeverDropped()
    {
        var d = new SerializableDictionary<Platform, string> { [Platform.Unknown] = "u", [(Platform)0] = "zero" };
        d.BeforeSave();
        // Clear empties the map but not the list, so AfterLoad restores both entries. The key with
        // value 0 counts as a real key.
        d.Clear();
        d.AfterLoad();
        Assert.Equal(2, d.Count);
        Assert.Equal("zero", d[(Platform)0]);
    }
}
