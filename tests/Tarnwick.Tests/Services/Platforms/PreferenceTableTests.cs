/*
 * Runs the same typed reads and writes against the key-value and the file store, then checks when
 * the file store counts as changed and what loading does to earlier writes. `Cases` names an
 * operation, a store and a result; `TypedPreferences` opens the store through `Open` and picks the
 * operation by its text, so both places must spell it alike. A file store goes through `Setup`,
 * then `Load`, before use, and the last test shows what happens to writes made ahead of the load.
 */
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The typed-preference behaviour both stores share, and where they differ, as one table.</summary>
public class PreferenceTableTests : IDisposable
{
    readonly StorageHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Any kind other than "key-value" gives the file store. Its load is waited for here because
    /// loading replaces the dictionary, which would discard values a case had already written.
    /// </summary>
    IPersistentStorageService Open(string kind)
    {
        if (kind == "key-value") return new PlayerPrefsPersistentStorageService("0123456789abcdef");
        var file = new FilePersistentStorageService();
        ((IPlatformService)file).Setup();
        file.Load().GetAwaiter().GetResult();
        return file;
    }

    // case, store, expected result ("throws" for an invalid-cast failure)
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "GetString of an absent key", "key-value", "\"\"" },
        { "GetString of an absent key", "file", "none" },
        { "GetString of an absent key with default", "key-value", "d" },
        { "GetString of an absent key with default", "file", "d" },
        { "GetBool after SetInt 5", "key-value", "True" },
        { "GetBool after SetInt 5", "file", "throws" },
        { "GetInt after SetBool true", "key-value", "1" },
        { "GetInt after SetBool true", "file", "throws" },
        { "GetInt of a float entry", "key-value", "0" },
        { "GetInt of a float entry", "file", "throws" },
        { "SetInt over a float entry", "key-value", "7" },
        { "SetInt over a float entry", "file", "throws" },
        { "GetBool of an absent key with default true", "key-value", "True" },
        { "GetBool of an absent key with default true", "file", "True" },
        { "GetFloat after SetFloat 0.25", "key-value", "0.25" },
        { "GetFloat after SetFloat 0.25", "file", "0.25" },
        { "HasKey after DeleteKey", "key-value", "False" },
        { "HasKey after DeleteKey", "file", "False" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TypedPreferences(string @case, string kind, string expected)
    {
        var store = Open(kind);
        // A local function, so that `Assert.Throws` covers the writes as well as the final read.
        string Run()
        {
            switch (@case)
            {
                // Tells null from an empty string: null becomes `none`, an empty string becomes a
                // pair of quotes.
                case "GetString of an absent key": return store.GetString("absent") is { } s ? $"\"{s}\"" : "none";
                case "GetString of an absent key with default": return store.GetString("absent", "d")!;
                case "GetBool after SetInt 5": store.SetInt("k", 5); return store.GetBool("k").ToString();
                case "GetInt after SetBool true": store.SetBool("k", true); return store.GetInt("k").ToString();
                // The key-value store answers 0 for the stored 1.5, so it does not truncate to 1;
                // the file store refuses the mismatched type.
                case "GetInt of a float entry": store.SetFloat("k", 1.5f); return store.GetInt("k").ToString();
                case "SetInt over a float entry": store.SetFloat("k", 1.5f); store.SetInt("k", 7); return store.GetInt("k").ToString();
                case "GetBool of an absent key with default true": return store.GetBool("absent", true).ToString();
                // The invariant culture keeps the text "0.25" where the machine's culture writes a
                // decimal comma.
                case "GetFloat after SetFloat 0.25": store.SetFloat("k", 0.25f); return store.GetFloat("k").ToString(System.Globalization.CultureInfo.InvariantCulture);
                case "HasKey after DeleteKey": store.SetString("k", "v"); store.DeleteKey("k"); return store.HasKey("k").ToString();
                // A misspelt case fails even in a "throws" row, since `Assert.Throws` accepts only
                // the exact exception type.
                default: throw new ArgumentException(@case);
            }
        }

        if (expected == "throws") Assert.Throws<InvalidCastException>(() => Run());
        else Assert.Equal(expected, Run());
    }

    [Fact]
    public async Task WritesThatChangeNothingLeaveTheDictionaryClean()
    {
        var store = new TestableFileStore();
        ((IPlatformService)store).Setup();
        await store.Load();

        store.SetInt("a", 1);
        Assert.True(store.Dirty);
        await store.Save();
        Assert.False(store.Dirty);

        // Writing the value already stored and deleting a missing key must both leave the flag
        // down; removing the existing key raises it.
        store.SetInt("a", 1);
        store.DeleteKey("absent");
        Assert.False(store.Dirty);
        store.DeleteKey("a");
        Assert.True(store.Dirty);
    }

    [Fact]
    public async Task BeforeTheFirstLoadADictionaryStoreWorksOnAnEmptyDictionaryThatTheFileReplaces()
    {
        var saved = new FilePersistentStorageService();
        ((IPlatformService)saved).Setup();
        await saved.Load();
        saved.SetInt("a", 1);
        await saved.Save();

        // A second store over the same saved data stands for a later run, set up but not yet
        // loaded.
        var store = new FilePersistentStorageService();
        ((IPlatformService)store).Setup();
        Assert.Equal(0, store.GetInt("a"));
        store.SetInt("early", 2);
        await store.Load();

        // The load replaces the dictionary and does not merge: the saved 1 appears and "early" is
        // gone.
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("early"));
    }

    /// <summary>
    /// Exposes the inherited `isDirty` flag, which shows whether there are changes not yet saved.
    /// </summary>
    sealed class TestableFileStore : FilePersistentStorageService
    {
        public bool Dirty => isDirty;
    }
}
