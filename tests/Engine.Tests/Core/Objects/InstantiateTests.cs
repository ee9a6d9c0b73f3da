/*
 * Covers how Instantiate copies an object tree: which fields are carried over, how references are
 * redirected, when the copy awakens and where it is placed. Build assembles a source tree whose
 * Wiring component holds one field of each interesting kind, and several tests copy it and compare
 * the result with the source. References into the tree must point at the matching object in the
 * copy, while references to objects outside it stay as they were. The remaining tests use small
 * objects to check state, activation and poses.
 */
using System.Numerics;
using Engine.Serialization;
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class InstantiateTests : CoreFixture
{
    /// <summary>
    /// Holds engine references inside a plain class, so the copier must go into the object and
    /// redirect what it finds there, not just duplicate the outer reference.
    /// </summary>
    [Serializable]
    public class Loadout
    {
        public Rec? Holder;
        public List<GameObject> Parts = new();
        public int Ammo;
    }

    /// <summary>
    /// The same need for a value type: assigning a struct copies its fields, but Anchor would still
    /// point into the source tree.
    /// </summary>
    [Serializable]
    public struct Slot
    {
        public Transform? Anchor;
        public int Index;
    }

    public sealed class Wiring : Behaviour, ISerializationHooks
    {
        public GameObject? Self;
        public Rec? Sibling;
        public Transform? ChildTransform;
        public GameObject? Outside;
        public List<Rec> Recs = new();
        public GameObject[] Objects = Array.Empty<GameObject>();
        public Loadout Loadout = new();
        public Slot Slot;
        public SceneEvent Fired = new();
        public List<int> Numbers = new();

        /// <summary>
        /// The attribute makes this private field part of the copy. The four fields that follow are
        /// left out for different reasons: private without the attribute, marked NonSerialized,
        /// readonly, and a HashSet. Their initial values differ from what Build or the
        /// constructor's default would give, so a wrong copy shows.
        /// </summary>
        [Serialize("secret")] int secret;
        int counter = 7;
        [NonSerialized] public int Cached = 5;
        public readonly List<string> Seen = new() { "ctor" };
        public HashSet<int> Visited = new() { 1 };

        public bool AwakeSawRemappedSibling;
        public bool AfterLoadBeforeAwake;
        bool afterLoad;

        public int Secret { get => secret; set => secret = value; }
        public int Counter { get => counter; set => counter = value; }

        /// <summary>
        /// What was visible during Awake is stored here, because once Instantiate has returned a
        /// test can no longer tell whether the fields were set before or after it.
        /// </summary>
        protected override void Awake()
        {
            AwakeSawRemappedSibling = Sibling != null && Sibling.GameObject == GameObject;
            AfterLoadBeforeAwake = afterLoad;
        }

        public void BeforeSave() { }
        public void AfterLoad() => afterLoad = true;
    }

    public sealed class Door : Behaviour
    {
        public int Opened;
        public void Open() => Opened++;
    }

    /// <summary>Root (Wiring, Rec) with child "Child" (Rec, Door); a reference leads to an outside object.</summary>
    static Wiring Build(GameObject outside)
    {
        // Objects made by CreateInert do not awaken, so the lifecycle entries and hook flags seen
        // by the tests come from the copies.
        var root = GameObject.CreateInert("Root");
        var wiring = root.AddComponent<Wiring>();
        var rootRec = root.AddComponent<Rec>();
        var child = GameObject.CreateInert("Child");
        child.Transform.SetParent(root.Transform, false);
        var childRec = child.AddComponent<Rec>();
        var door = child.AddComponent<Door>();

        wiring.Self = root;
        wiring.Sibling = rootRec;
        wiring.ChildTransform = child.Transform;
        wiring.Outside = outside;
        wiring.Recs = new List<Rec> { rootRec, childRec };
        // Mixes an inner and an outer object in one array, so each element has to be decided on
        // its own.
        wiring.Objects = new[] { child, outside };
        wiring.Loadout = new Loadout { Holder = childRec, Parts = new List<GameObject> { child }, Ammo = 12 };
        wiring.Slot = new Slot { Anchor = child.Transform, Index = 2 };
        // The call is bound by name. FullName of a nested type contains a plus sign, which is
        // replaced by a dot, giving a name that ends in InstantiateTests.Door.Open. Both the
        // target and the object argument lie in the child, so both need redirecting.
        wiring.Fired.AddPersistentCall(new PersistentCall
        {
            Target = door, Method = typeof(Door).FullName!.Replace('+', '.') + ".Open",
            Argument = PersistentArgument.None, ObjectArgument = child,
        });
        wiring.Numbers = new List<int> { 1, 2 };
        // From here on the values differ from the field initializers, so a test can tell a copied
        // field (Secret, 42) from one left as constructed (Counter, 7 and not 99).
        wiring.Secret = 42;
        wiring.Counter = 99;
        wiring.Cached = 77;
        wiring.Seen.Add("changed");
        return wiring;
    }

    [Fact]
    public void InternalReferencesAreRemappedAndOutsideOnesKept()
    {
        var outside = new GameObject("Outside");
        var src = Build(outside);
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<Wiring>()!;
        var root = copy.GameObject;
        var child = root.Transform.Find("Child")!.GameObject;
        var childRec = child.GetComponent<Rec>()!;

        // Same is used because it compares references, so a copy that still pointed at the equally
        // named source object would fail.
        Assert.Same(root, copy.Self);
        Assert.Same(root.GetComponent<Rec>(), copy.Sibling);
        Assert.Same(child.Transform, copy.ChildTransform);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new[] { root.GetComponent<Rec>(), childRec }, copy.Recs);
        // The containers must be new as well; with a shared list, adding to the copy would change
        // the source.
        Assert.NotSame(src.Recs, copy.Recs);
        Assert.Equal(new[] { child, outside }, copy.Objects);
        Assert.NotSame(src.Objects, copy.Objects);
        Assert.NotSame(src.Numbers, copy.Numbers);
        Assert.Equal(new[] { 1, 2 }, copy.Numbers);
    }

    [Fact]
    public void SerializableClassesAndStructsAreDeepCopiedWithTheirReferencesRemapped()
    {
        var src = Build(new GameObject("Outside"));
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<Wiring>()!;
        var child = copy.Transform.Find("Child")!;

        Assert.NotSame(src.Loadout, copy.Loadout);
        Assert.Same(child.GetComponent<Rec>(), copy.Loadout.Holder);
        Assert.Equal(new[] { child.GameObject }, copy.Loadout.Parts);
        Assert.Equal(12, copy.Loadout.Ammo);
        Assert.Same(child, copy.Slot.Anchor);
        Assert.Equal(2, copy.Slot.Index);
    }

    [Fact]
    public void PersistentCallTargetsAreRemapped()
    {
        var src = Build(new GameObject("Outside"));
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<Wiring>()!;
        var child = copy.Transform.Find("Child")!;
        var call = copy.Fired.GetPersistentCall(0);
        Assert.Same(child.GetComponent<Door>(), call.Target);
        Assert.Same(child.GameObject, call.ObjectArgument);

        // Invoking the copy's event must open only the copy's door. A target still pointing at the
        // source would raise the other counter.
        copy.Fired.Invoke();
        Assert.Equal(1, child.GetComponent<Door>()!.Opened);
        Assert.Equal(0, src.Transform.Find("Child")!.GetComponent<Door>()!.Opened);
    }

    [Fact]
    public void OnlySerializedFieldsAreCopiedAndTheRestKeepConstructorValues()
    {
        var src = Build(new GameObject("Outside"));
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<Wiring>()!;
        Assert.Equal(42, copy.Secret);
        Assert.Equal(7, copy.Counter);
        Assert.Equal(5, copy.Cached);
        // The list holds just the constructor's entry, so the copy was built by running the
        // constructor and did not receive the later addition.
        Assert.Equal(new[] { "ctor" }, copy.Seen);
        Assert.Equal(new[] { 1 }, copy.Visited);
    }

    [Fact]
    public void TheCopyAwakensInsideTheCallAfterItsFieldsAndHooks()
    {
        var src = Build(new GameObject("Outside"));
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<Wiring>()!;
        // Together these fix the order inside Instantiate: fields and references first, then
        // AfterLoad, then Awake, all before the call returns.
        Assert.True(copy.AwakeSawRemappedSibling);
        Assert.True(copy.AfterLoadBeforeAwake);
        Assert.Contains("Child:Awake", Trace);
    }

    [Fact]
    public void TheRootGetsTheCloneSuffixAndStateIsCopied()
    {
        var src = GameObject.CreateInert("Pilot");
        src.Tag = "Player";
        src.Layer = 8;
        src.Transform.SetLocalPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(0, 0, 30));
        src.Transform.LocalScale = new Vector3(2, 2, 2);
        var rec = src.AddComponent<Rec>();
        rec.Enabled = false;
        var child = GameObject.CreateInert("Jetpack");
        child.Transform.SetParent(src.Transform, false);
        child.SetActive(false);

        var copy = EngineObject.Instantiate(src);
        Assert.Equal("Pilot(Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(30f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.False(copy.GetComponent<Rec>()!.Enabled);
        var copiedChild = copy.Transform.Find("Jetpack")!.GameObject;
        Assert.False(copiedChild.ActiveSelf);
        // Only Awake is recorded because the component is disabled, so OnEnable does not run. The
        // missing entry for the source shows that it stayed inert.
        Assert.Equal(new[] { "Pilot(Clone):Awake" }, Trace);
        Assert.True(src.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    /// <summary>
    /// A copy of an inactive object runs no lifecycle method until it is activated; then Awake
    /// comes first and OnEnable follows within the same SetActive call.
    /// </summary>
    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyThatWaitsForActivation()
    {
        var src = GameObject.CreateInert("T");
        src.SetActive(false);
        src.AddComponent<Rec>();
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Trace);
        copy.SetActive(true);
        Assert.Equal(new[] { "T(Clone):Awake", "T(Clone):OnEnable" }, Trace);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        var src = Build(new GameObject("Outside"));
        var childRec = src.Transform.Find("Child")!.GetComponent<Rec>()!;
        // Passing a component copies its whole GameObject and returns the matching component. The
        // copy starts at its own root and does not join the source's parent.
        var copy = EngineObject.Instantiate(childRec);
        Assert.NotSame(childRec, copy);
        Assert.Equal("Child(Clone)", copy.GameObject.Name);
        Assert.Same(copy.GameObject.GetComponent<Rec>(), copy);
        Assert.Null(copy.Transform.Parent);
    }

    /// <summary>
    /// A parent that is both moved and turned makes local and world poses differ, so mixing them up
    /// changes the numbers.
    /// </summary>
    static Transform TurnedParent()
    {
        var p = new GameObject("P").Transform;
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = Quat.Euler(0, 0, 90);
        return p;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstantiateUnderAParentKeepsLocalOrWorldPose(bool worldPositionStays)
    {
        var parent = TurnedParent();
        var src = new GameObject("S");
        src.Transform.Position = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(src, parent, worldPositionStays);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal("S(Clone)", copy.Name);
        // Without worldPositionStays, the local position (1, 0, 0) is turned by 90 degrees to (0,
        // 1, 0) and moved by 10, giving (10, 1, 0). With it, the source's world position is kept.
        var expected = worldPositionStays ? new Vector3(1, 0, 0) : new Vector3(10, 1, 0);
        Assert.True(Vector3.Distance(expected, copy.Transform.Position) < 1e-4f, $"{copy.Transform.Position}");
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void InstantiateAtAPoseUsesWorldNumbers()
    {
        var parent = TurnedParent();
        var src = new GameObject("S");
        // Position and rotation are world values even when a parent is given, so the parent's
        // offset and its 90 degree turn must not be added to them.
        var copy = EngineObject.Instantiate(src, new Vector3(3, 4, 0), Quat.Euler(0, 0, 45), parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), copy.Transform.Position) < 1e-4f);
        Assert.Equal(45f, copy.Transform.EulerAngles.Z, 3);
    }
}
