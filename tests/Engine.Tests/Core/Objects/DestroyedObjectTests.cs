/*
 * Defines what a reference to a destroyed engine object does. Such a reference still points at a
 * managed object, yet comparisons, the bool conversion and the liveness helpers treat it as none,
 * and engine members throw MissingObjectException. Plain fields stay readable, and destroying it
 * again is harmless. The tests also separate DestroyImmediate, which acts at once, from Destroy,
 * which takes effect only on the next Step.
 */
using System.Collections;
using System.Numerics;
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class DestroyedObjectTests : CoreFixture
{
    interface IHittable { }

    sealed class Target : Rec, IHittable { }

    /// <summary>
    /// Destroys the whole GameObject, not just the component, and returns the reference the caller
    /// would be left holding.
    /// </summary>
    static Target Make(bool destroyed)
    {
        var t = new GameObject("T").AddComponent<Target>();
        if (destroyed) EngineObject.DestroyImmediate(t.GameObject);
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyedCountsAsNoneInEveryForm(bool destroyed)
    {
        var go = new GameObject("T");
        var target = go.AddComponent<Target>();
        if (destroyed) EngineObject.DestroyImmediate(go);
        IHittable asInterface = target;
        object boxed = target;

        bool none = destroyed;
        Assert.Equal(none, target == null);
        Assert.Equal(none, null == target);
        Assert.Equal(!none, target != null);
        Assert.Equal(!none, (bool)target);
        Assert.Equal(!none, target ? true : false);
        // OrNull turns a destroyed object into a real null, so language forms that bypass the
        // overloaded operators, such as is null, give the right answer.
        Assert.Equal(none, target.OrNull() is null);
        // The IsAlive extension also works through interface and object references, where the
        // overloaded == is not chosen at compile time.
        Assert.Equal(!none, asInterface.IsAlive());
        Assert.Equal(!none, boxed.IsAlive());
        Assert.Equal(none, target!.Equals(null));
        Assert.Equal(!none, target!.IsAlive);
        Assert.Equal(none, go == null);
        // The pitfall: plain null tests on an interface reference see the object.
        Assert.True(asInterface is not null);
    }

    [Fact]
    public void LiveObjectsCompareByIdentity()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        Assert.True(a != b);
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.False(a.Equals((object?)null));
        // The extension accepts null and reports it as not alive, whereas an object that is no
        // engine object, such as a string, counts as alive.
        Assert.False(((object?)null).IsAlive());
        Assert.True("text".IsAlive());
    }

    /// <summary>
    /// Every destroyed object equals none, so two unrelated ones are equal to each other too.
    /// Identity can no longer be told by == once both are gone.
    /// </summary>
    [Fact]
    public void TwoDestroyedObjectsBothEqualNone()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        Assert.True(a == b);
        Assert.True(a.Equals(b));
    }

    /// <summary>A destroyed object as the game would still hold it.</summary>
    public sealed record Held(GameObject Go, Transform Transform, Behaviour Behaviour);

    /// <summary>
    /// Each row pairs a label for the failure message with one use of a member. Getters are
    /// assigned to a discard because C# does not allow a bare property read as a statement. A new
    /// engine member that should refuse destroyed objects needs a row here.
    /// </summary>
    public static TheoryData<string, Action<Held>> EngineMembers => new()
    {
        { "GameObject.AddComponent", h => h.Go.AddComponent<RecB>() },
        { "GameObject.SetActive", h => h.Go.SetActive(false) },
        { "GameObject.Transform", h => _ = h.Go.Transform },
        { "GameObject.GetComponent", h => h.Go.GetComponent<Rec>() },
        { "GameObject.Scene", h => _ = h.Go.Scene },
        { "GameObject.SendMessage", h => h.Go.SendMessage("Anything") },
        { "Component.GameObject", h => _ = h.Behaviour.GameObject },
        { "Component.Transform", h => _ = h.Behaviour.Transform },
        { "Component.Tag", h => _ = h.Behaviour.Tag },
        { "Component.GetComponent", h => h.Behaviour.GetComponent<Rec>() },
        { "Behaviour.StartRoutine", h => h.Behaviour.StartRoutine(Empty()) },
        { "Transform.Position", h => _ = h.Transform.Position },
        { "Transform.LocalPosition set", h => h.Transform.LocalPosition = default },
        { "Transform.LocalPosition get", h => _ = h.Transform.LocalPosition },
        { "Transform.LocalRotation get", h => _ = h.Transform.LocalRotation },
        { "Transform.LocalScale set", h => h.Transform.LocalScale = Vector3.One },
        { "Transform.SetLocalPositionAndRotation", h => h.Transform.SetLocalPositionAndRotation(default, Quaternion.Identity) },
        { "Transform.SetParent", h => h.Transform.SetParent(null) },
        { "Transform.GetChild", h => h.Transform.GetChild(0) },
    };

    static IEnumerator Empty()
    {
        yield break;
    }

    [Theory]
    [MemberData(nameof(EngineMembers))]
    public void EngineMembersOfADestroyedObjectThrow(string member, Action<Held> use)
    {
        var target = new GameObject("T").AddComponent<Target>();
        // The child makes index 0 valid for GetChild before the destroy, so the row tests the
        // destroyed check and not an index error.
        new GameObject("Child").Transform.SetParent(target.Transform);
        // The references are collected while the object is alive, since GameObject and Transform
        // throw once it is destroyed.
        var held = new Held(target.GameObject, target.Transform, target);
        EngineObject.DestroyImmediate(target.GameObject);

        // Record.Exception returns null when nothing is thrown, which lets the message name the
        // member that failed to throw.
        var ex = Record.Exception(() => use(held));
        Assert.True(ex is MissingObjectException, $"{member} threw {ex?.GetType().Name ?? "nothing"}");
        Assert.Contains("has been destroyed but you are still trying to access it", ex!.Message);
    }

    [Fact]
    public void PlainFieldsStayReadable()
    {
        var target = Make(destroyed: false);
        target.Health = 7;
        EngineObject.DestroyImmediate(target.GameObject);
        Assert.Equal(7, target.Health);
        Assert.Equal("T", target.Name);
    }

    [Fact]
    public void DestroyOfANoneObjectIsIgnored()
    {
        var target = Make(destroyed: true);
        EngineObject.Destroy(target);
        EngineObject.DestroyImmediate(target);
        // A real null is accepted as well, and Step runs afterwards so that an error in the
        // deferred destroy would still be noticed.
        EngineObject.Destroy(null);
        Step();
        AssertNoErrors();
    }

    [Fact]
    public void FindSkipsDestroyedObjects()
    {
        var a = Make(destroyed: false);
        var b = Make(destroyed: false);
        EngineObject.Destroy(a.GameObject);
        // Destroy only marks the object, so it is still found until Step carries out the removal;
        // afterwards the search yields just b.
        Assert.Same(a, EngineObject.FindObjectOfType<Target>());
        Step();
        Assert.Same(b, EngineObject.FindObjectOfType<Target>());
        Assert.Equal(new[] { b }, EngineObject.FindObjectsOfType<Target>());
    }
}
