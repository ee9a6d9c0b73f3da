/*
 * Supplies behaviours that append each lifecycle callback to the shared trace, so tests can
 * compare the exact order of calls. Rec writes the entries, and its subclasses vary only the
 * label, the execution order or the callbacks recorded; Script records nothing and runs delegates
 * instead.
 */
namespace Engine.Tests;

/// <summary>Behaviours for lifecycle tests; they write their callbacks to <see cref="CoreFixture.Trace"/> as "Label:Callback".</summary>
public static class Recorders
{
    public class Rec : Behaviour
    {
        /// <summary>Plain data, readable after destruction.</summary>
        public int Health = 3;

        /// <summary>
        /// Read again for each entry, so a subclass changes its prefix by overriding this alone.
        /// </summary>
        protected virtual string Label => Name;

        protected void Add(string what) => CoreFixture.Trace.Add($"{Label}:{what}");

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// The ".B" suffix keeps its entries apart from those of a plain Rec on the same object.
    /// </summary>
    public class RecB : Rec
    {
        protected override string Label => Name + ".B";
    }

    /// <summary>
    /// The suffix shows in the trace where order -5 lands against LateRec's 10.
    /// </summary>
    [ExecutionOrder(-5)]
    public class EarlyRec : Rec
    {
        protected override string Label => Name + ".Early";
    }

    [ExecutionOrder(10)]
    public class LateRec : Rec
    {
        protected override string Label => Name + ".Late";
    }

    /// <summary>A recorder that also writes its Update.</summary>
    public class Ticker : Rec
    {
        protected override void Update() => Add("Update");
    }

    [ExecutionOrder(-5)]
    public class EarlyTicker : Ticker
    {
        protected override string Label => Name + ".Early";
    }

    /// <summary>Runs test code from inside the frame's update methods.</summary>
    public class Script : Behaviour
    {
        /// <summary>
        /// A hook left null is skipped, so a test sets only the ones it needs.
        /// </summary>
        public Action? OnUpdate;
        public Action? OnLateUpdate;
        public Action? OnFixed;

        protected override void Update() => OnUpdate?.Invoke();
        protected override void LateUpdate() => OnLateUpdate?.Invoke();
        protected override void FixedUpdate() => OnFixed?.Invoke();

        /// <summary>
        /// Puts the script on a new object of its own; the caller then assigns the hooks on the
        /// returned instance.
        /// </summary>
        public static Script On(string name = "Script") => new GameObject(name).AddComponent<Script>();
    }
}
