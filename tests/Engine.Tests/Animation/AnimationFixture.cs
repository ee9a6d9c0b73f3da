using System.Numerics;
using Engine.Animation;
using Engine.Serialization;
using Engine.Testing;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

/// <summary>Records what the animation events it receives carry.</summary>
public sealed class AnimTicks : Behaviour
{
    public readonly List<int> Seen = new();
    public readonly List<string> Calls = new();
    public int Count;

    void Tick(int n)
    {
        Count++;
        Seen.Add(n);
    }

    void Ping() => Calls.Add("Ping");
    void Note(string? text) => Calls.Add("Note " + text);
    void Amount(float f) => Calls.Add("Amount " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    void Thing(GameObject? o) => Calls.Add("Thing " + (o == null ? "none" : o.Name));
    void Pair(int a, int b) => Calls.Add("Pair");
}

/// <summary>A game component whose members clips drive: a property with a setter, plain and private serialized fields.</summary>
public sealed class AnimRig : Behaviour
{
    [Serialize("Thrust")] float thrust;
    public float Lean;
    [Serialize("Grip")] int grip = -1;
    public bool Lit;
    public Vector2 Offset = new(9, 9);
    public int ThrustSets;

    public float Thrust
    {
        get => thrust;
        set
        {
            thrust = value;
            ThrustSets++;
        }
    }

    public int GripValue => grip;
}

/// <summary>A headless game over the animation fixture content (controllers, clips and a small sprite sheet).</summary>
public abstract class AnimationFixture : IDisposable
{
    protected static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content", "fixtures", "animation");
    protected readonly TestGame Game;

    protected AnimationFixture(float frameDelta = 1f / 60)
    {
        Game = TestGame.Create(new TestGameOptions { ContentRoot = Root, FrameDelta = frameDelta });
    }

    public virtual void Dispose()
    {
        Time.TimeScale = 1f;
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static AnimatorController Controller(string name) => Assets.Load<AnimatorController>(name);

    /// <summary>An object "Actor" with an animator on the controller; <paramref name="build"/> adds to it.</summary>
    protected Animator Spawn(string controller, Action<ObjectBuilder>? build = null, Action<Animator>? configure = null)
    {
        var s = SceneBuilder.Create("Animation");
        var actor = s.Object("Actor");
        build?.Invoke(actor);
        var c = Controller(controller);
        actor.Add<Animator>(a =>
        {
            a.Controller = c;
            configure?.Invoke(a);
        });
        Game.LoadScene(s.Build());
        return Game.Find<Animator>("Actor")!;
    }
}
