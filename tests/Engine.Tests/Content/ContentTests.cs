/*
 * Tests the content store against the shared test content: lookup by name and path, caching,
 * asynchronous loads, the check of all files and the index. The game field starts the engine,
 * which the static Content calls rely on, and Dispose ends it. Asynchronous tests start a load and
 * then call game.Step, since a handle completes during a frame and not at the call. SjSettings
 * counts its OnLoaded calls, so a test can tell a cached asset from one that was loaded again.
 */
using System.Collections;
using Engine.ContentSystem;
using Engine.Testing;
using Engine.Serialization;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

public class ContentTests : IDisposable
{
    public sealed class SjSettings : DataAsset
    {
        /// <summary>
        /// The file says 5, so a test that sees 5 knows the value was read and is not this
        /// initializer.
        /// </summary>
        public int Lives = 3;
        public string Title = "";
        public SjTile? Rock;
        /// <summary>
        /// Kept out of serialization so that content cannot set it. It belongs to the instance, so
        /// a reloaded asset starts from 0 and shows 1 again.
        /// </summary>
        [NonSerialized] public int Loads;

        protected internal override void OnLoaded() => Loads++;
    }

    public sealed class SjTile : DataAsset
    {
        public char Symbol;
        public Color Color;
    }

    sealed class Waiter : Behaviour
    {
        public ContentHandle<SjSettings>? Handle;
        /// <summary>
        /// Frame on which the routine went on after its handle completed, or -1 while it has not.
        /// </summary>
        public int ResumedAt = -1;

        public IEnumerator Wait()
        {
            yield return Handle;
            ResumedAt = Time.FrameCount;
        }
    }

    readonly TestGame game = TestGame.Create(new TestGameOptions { ContentRoot = "content" });

    public void Dispose() => game.Dispose();

    [Fact]
    public void DataAssetsLoadByNameOnceAndShared()
    {
        var a = Assets.Load<SjSettings>("SjSettings");
        Assert.Equal(5, a.Lives);
        Assert.Equal("Arena", a.Title);
        Assert.Equal("SjSettings", a.Name);
        Assert.Equal(1, a.Loads);
        Assert.Same(a, Assets.Load<SjSettings>("SjSettings"));
        Assert.Equal(1, a.Loads);

        // Data assets by path (with or without the folder) or by a name nobody shares.
        var rock = Assets.Load<SjTile>("tiles/rock");
        Assert.Same(rock, Assets.Load<SjTile>("data/tiles/rock"));
        Assert.Same(rock, Assets.Load<SjTile>("rock"));
        Assert.Same(rock, a.Rock);
        // Two folders hold an asset named Shared. A path with the folder picks one, while the bare
        // name below is an error that lists a candidate file.
        Assert.Equal('a', Assets.Load<SjTile>("a/Shared").Symbol);

        var ambiguous = Assert.Throws<ContentException>(() => Assets.Load<SjTile>("Shared"));
        Assert.Contains("data/a/Shared.asset.json", ambiguous.Message);

        // Drops the cached asset, so the next load builds a new object. The old one in a is not
        // the one returned.
        Assets.Release("SjSettings");
        var b = Assets.Load<SjSettings>("SjSettings");
        Assert.NotSame(a, b);
        Assert.Equal(1, b.Loads);

        // A destroyed asset is gone: the next load reads the file again instead of returning it.
        EngineObject.DestroyImmediate(b);
        var c = Assets.Load<SjSettings>("SjSettings");
        Assert.True(c);
        Assert.Equal(5, c.Lives);
        var template = Assets.LoadTemplate("Interactables/SjDoor");
        EngineObject.DestroyImmediate(template);
        Assert.True(Assets.LoadTemplate("Interactables/SjDoor"));
    }

    [Theory]
    [InlineData("SjSetings", "unknown asset 'SjSetings' (did you mean 'SjSettings'?)")]
    [InlineData("tiles/rock", "the asset 'tiles/rock' is a Engine.Tests.ContentTests.SjTile, not a Engine.Tests.ContentTests.SjSettings")]
    public void MissingOrMistypedAssetsAreErrors(string name, string message)
    {
        // The first name is one letter short of a real one and gets a suggestion. The second
        // exists but holds another type, and the message names both types.
        var ex = Assert.Throws<ContentException>(() => Assets.Load<SjSettings>(name));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void LoadAsyncIsDoneNextFrame()
    {
        var handle = Assets.LoadAsync<SjSettings>("SjSettings");
        var go = new GameObject("Waiter");
        var w = go.AddComponent<Waiter>();
        w.Handle = handle;
        w.StartRoutine(w.Wait());
        // Taken before the load is done, so the step has to complete a task that somebody already
        // holds.
        var task = handle.AsTask();
        Assert.False(handle.IsDone);
        int frame = Time.FrameCount;
        game.Step();
        Assert.True(handle.IsDone);
        // The routine reached its yield in the current frame, so resuming at frame + 1 means that
        // it waited for the handle and lost no further frame.
        Assert.Equal(frame + 1, w.ResumedAt);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(Assets.Load<SjSettings>("SjSettings"), handle.Asset);
    }

    [Fact]
    public void AnAwaitedHandleResumesOnTheFrameItCompletes()
    {
        SjSettings? got = null;
        int resumedAt = -1;
        var previous = SynchronizationContext.Current;
        // An await captures the current context, so the rest of Run is posted to the engine loop
        // and runs inside game.Step. Without this it could resume elsewhere, and the frame check
        // would mean nothing.
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);
        try
        {
            _ = Run();
        }
        finally
        {
            // Run has already gone as far as its await and captured the engine's context, so the
            // test's own context can return before the step.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.Null(got);
        game.Step();
        // The game is new and has made one step, so the frame count is 1.
        Assert.Equal(1, resumedAt);
        Assert.Equal(5, got!.Lives);

        async Task Run()
        {
            got = await Assets.LoadAsync<SjSettings>("SjSettings");
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void AFailedAsyncLoadIsReportedNotSwallowed()
    {
        var handle = Assets.LoadAsync<SjSettings>("Nope");
        game.Step();
        Assert.True(handle.IsDone);
        // A failed load still counts as done. The asset stays null, and the error is kept on the
        // handle and passed on by its task.
        Assert.Null(handle.Asset);
        Assert.IsType<ContentException>(handle.Error);
        Assert.True(handle.AsTask().IsFaulted);
        game.ExpectLog(LogLevel.Error, "'Nope'");
    }

    [Fact]
    public void CheckingAllContentNamesEachBrokenFileAndLoadsTheRest()
    {
        var failures = Assets.CheckAll();
        // Assert.Collection wants exactly one item per check, in this order, so a third broken
        // file in the test content would fail here. CheckAll returns the failures instead of
        // stopping at the first.
        Assert.Collection(failures,
            f => Assert.StartsWith("scenes/broken/SjBroken.scene.json: ", f),
            f => Assert.StartsWith("templates/Loops/SjLoop.tpl.json: ", f));
        Assert.Contains("unknown field 'Sped'", failures[0]);
    }

    [Fact]
    public void TextAndTemplatesLoadByPathAndAddress()
    {
        Assert.Equal("Ada\nBram\n", Assets.LoadText("rosters/pilots.txt"));
        Assert.Same(Assets.Load<TextAsset>("text/rosters/pilots.txt"), Assets.Load<TextAsset>("rosters/pilots.txt"));
        var root = Assets.LoadTemplate("Interactables/SjDoor");
        Assert.Same(root, Assets.Load<GameObject>("Interactables/SjDoor"));
        // Asking for a component type at a template's address gives the component on the
        // template's root object, not a copy of it.
        Assert.Same(root.GetComponent<SceneJsonTests.SjDoor>(), Assets.Load<SceneJsonTests.SjDoor>("Interactables/SjDoor"));
        Assert.True(Assets.Exists("scenes/SjArena"));
        Assert.False(Assets.Exists("Interactables/Nope"));
    }

    [Fact]
    public void DuplicateBareNamesAreRejected()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content", "fixtures", "duplicates");
        // Builds an index straight from the fixture folder, without going through the running
        // game's content. Both files have the bare name Twin in different folders, and the message
        // must list both.
        var ex = Assert.Throws<ContentException>(() => ContentIndex.Build(root));
        Assert.Contains("'Twin'", ex.Message);
        Assert.Contains("resources/one/Twin.asset.json", ex.Message);
        Assert.Contains("resources/two/Twin.asset.json", ex.Message);
    }

    [Fact]
    public void ScenesResolveByNameAndPath()
    {
        Assert.Equal("scenes/SjSmall", SceneCatalog.Resolve("SjSmall")!.Path);
        Assert.Equal("SjSmall", SceneCatalog.Resolve("scenes/SjSmall")!.Name);
        // An unknown scene gives null here, whereas loading an unknown asset throws a
        // ContentException.
        Assert.Null(SceneCatalog.Resolve("Nope"));
    }
}
