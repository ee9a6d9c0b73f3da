/*
 * Exercises two singleton bases: SingletonBehaviour, which lets a second component of the same
 * type live on beside the registered one, and SingletonMonoBehaviour, which destroys it.
 * Components are added to fresh game objects, registration happens in their creation hook, and the
 * tests then read the static Instance or IsInstantiated. Tests that need frames to pass advance
 * the engine through StepFrames.
 */
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public class SingletonTests : EngineFixture
{
    sealed class Alpha : SingletonBehaviour<Alpha>;
    sealed class Beta : SingletonBehaviour<Beta>;
    sealed class Counter : SingletonBehaviour<Counter>
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
    // Names another type argument: its creation hook must fail the cast.
    sealed class Wrong : SingletonBehaviour<Beta>;

    sealed class Keeper : SingletonMonoBehaviour<Keeper>;
    sealed class Watched : SingletonMonoBehaviour<Watched>;

    [Fact]
    public void FirstCreatedWinsAndTheSecondKeepsWorking()
    {
        var first = new GameObject("first").AddComponent<Counter>();
        var second = new GameObject("second").AddComponent<Counter>();
        StepFrames(2);
        Assert.Same(first, Counter.Instance);
        Assert.True(second.IsActiveAndEnabled);
        // Both components exist before the first step, so an unregistered one still gets both
        // frames.
        Assert.Equal(2, second.Updates);
    }

    [Fact]
    public void AfterTheRegisteredOneIsDestroyedTheNextCreatedRegisters()
    {
        var first = new GameObject("first").AddComponent<Alpha>();
        var bystander = new GameObject("bystander").AddComponent<Alpha>();
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.True(Alpha.Instance == null);
        // Assert.Null looks at the reference itself, so a destroyed object that merely compares
        // equal to null would fail here.
        Assert.Null(Alpha.Instance);
        var next = new GameObject("next").AddComponent<Alpha>();
        Assert.Same(next, Alpha.Instance);
        // The bystander is not promoted: registration happens on creation, and its own came while
        // first held the place.
        Assert.NotSame(bystander, Alpha.Instance);
    }

    [Fact]
    public void EachTypeKeepsItsOwnInstance()
    {
        var a = new GameObject("a").AddComponent<Alpha>();
        var b = new GameObject("b").AddComponent<Beta>();
        Assert.Same(a, Alpha.Instance);
        Assert.Same(b, Beta.Instance);
    }

    [Fact]
    public void AWrongTypeArgumentFailsTheCreationHookAndLeavesInstanceAlone()
    {
        var b = new GameObject("b").AddComponent<Beta>();
        // Empties Beta's slot, so the last assertion can tell whether Wrong put anything into it.
        EngineObject.DestroyImmediate(b.GameObject);
        new GameObject("wrong").AddComponent<Wrong>();
        // The cast error does not come out of AddComponent; it arrives in the engine's error log.
        Assert.Contains(Errors, e => e.Contains(nameof(InvalidCastException)));
        Game.ExpectLog(LogLevel.Error, nameof(InvalidCastException));
        Assert.Null(Beta.Instance);
    }

    [Fact]
    public void SelfEnforcingSingletonKeepsOneAcrossLoadsAndDestroysDuplicates()
    {
        var first = new GameObject("first").AddComponent<Keeper>();
        var duplicateObject = new GameObject("duplicate");
        var duplicate = duplicateObject.AddComponent<Keeper>();
        Assert.True(Keeper.IsInstantiated);
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
        StepFrames(1);
        Assert.True(duplicate == null);
        // The whole game object goes, not just the surplus component.
        Assert.True(duplicateObject == null);
        Assert.True(first);
    }

    [Fact]
    public void IsInstantiatedNeverSearches()
    {
        var go = new GameObject("inactive");
        go.SetActive(false);
        go.AddComponent<Watched>();
        go.SetActive(true);
        // Its creation hook read Instance and adopted it; a fresh type shows the untouched state.
        Assert.True(Watched.IsInstantiated);
        EngineObject.DestroyImmediate(go);
        Assert.False(Watched.IsInstantiated);
        var again = new GameObject("again");
        again.SetActive(false);
        // On an inactive object the creation hook has not run, so nothing is registered although a
        // Watched exists.
        again.AddComponent<Watched>();
        Assert.False(Watched.IsInstantiated);
    }

    void StepFrames(int frames) => Game.Step(frames);
}
