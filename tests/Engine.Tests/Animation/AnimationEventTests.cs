using Engine.Animation;
using Xunit;

namespace Engine.Tests;

public class AnimationEventTests : AnimationFixture
{
    public AnimationEventTests() : base(0.125f) { }

    // The clips have events at 0 (carries 0), 0.25 (1), 0.75 (2) and 1.0 (3); an animator speed of 4 makes
    // each 0.125 s frame half a second of clip time, 7.2 makes it 0.9 s.
    [Theory]
    [InlineData("ticks", 1f, 8, new[] { 0, 1, 2, 3, 0 })]                         // one loop frame by frame: the end and the next start both fire
    [InlineData("ticks", 4f, 3, new[] { 0, 1, 2, 3, 0, 1 })]                      // two events in one frame, across the loop boundary
    [InlineData("ticks", 7.2f, 1, new[] { 0, 1, 2 })]                             // one frame jumps over two events
    [InlineData("ticks", 7.2f, 2, new[] { 0, 1, 2, 3, 0, 1, 2 })]                 // and the next over the loop and two more
    [InlineData("ticksOnce", 4f, 6, new[] { 0, 1, 2, 3 })]                        // a clip that does not loop fires each once, however long it holds
    public void EventsFireOncePerCrossingInTimeOrder(string state, float speed, int frames, int[] expected)
    {
        var a = Spawn("timing", o => o.Add<AnimTicks>(), x => x.Speed = 0f);
        var ticks = a.GetComponent<AnimTicks>()!;
        a.Play(state, 0, 0f);
        a.Speed = speed;
        Game.Step(frames);
        Assert.Equal(expected, ticks.Seen);
    }

    [Fact]
    public void PlayingAStateAgainFromItsStartFiresItsStartEventAgain()
    {
        var a = Spawn("timing", o => o.Add<AnimTicks>(), x => x.Speed = 0f);
        var ticks = a.GetComponent<AnimTicks>()!;
        a.Play("ticks", 0, 0f);
        Game.Step();
        // Play without a time keeps a state that is already playing going.
        a.Play("ticks");
        Game.Step();
        a.Play("ticks", 0, 0f);
        Game.Step();
        Assert.Equal(new[] { 0, 0 }, ticks.Seen);
    }

    public static TheoryData<string, Action<AnimationEvent>, string> Kinds => new()
    {
        { "Ping", _ => { }, "Ping" },
        { "Note", e => e.StringParameter = "left", "Note left" },
        { "Amount", e => e.FloatParameter = 2.5f, "Amount 2.5" },
        { "Thing", e => e.ObjectReferenceParameter = new GameObject("Prop"), "Thing Prop" },
        // An object of the wrong type arrives as none.
        { "Thing", e => e.ObjectReferenceParameter = new AnimationClip(), "Thing none" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EventsAddedAtRunTimeCallTheMethodWhoseParameterFits(string function, Action<AnimationEvent> fill, string expected)
    {
        var first = Spawn("timing", o => o.Add<AnimTicks>());
        var ticks = first.GetComponent<AnimTicks>()!;
        var clip = Controller("timing").AnimationClips.Single(c => c.Name == "loop1");
        var e = new AnimationEvent { Time = 0.5f, FunctionName = function };
        fill(e);
        // Clips are shared: the event reaches every animator that plays the clip.
        clip.AddEvent(e);
        Game.Step(8);
        Assert.Equal(new[] { expected }, ticks.Calls);
        Assert.Equal(0.5f, clip.Events[0].Time);
    }

    [Fact]
    public void AnEventWithoutAReceiverWarnsOnceAndAMethodWithTwoParametersIsNoReceiver()
    {
        var a = Spawn("timing", o => o.Add<AnimTicks>());
        var clip = Controller("timing").AnimationClips.Single(c => c.Name == "loop1");
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Pair" });
        Game.Step(24);
        Assert.Single(Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'Pair'") && l.Message.Contains("no receiver"));
        Assert.Empty(a.GetComponent<AnimTicks>()!.Calls);
    }

    sealed class Thrower : Behaviour
    {
        public int Calls;
        void Tick(int n)
        {
            Calls++;
            throw new InvalidOperationException("receiver failed " + n);
        }
    }

    [Fact]
    public void AThrowingReceiverIsReportedAndTheOthersStillRun()
    {
        var a = Spawn("timing", o => o.Add<Thrower>().Add<AnimTicks>(), x => x.Speed = 0f);
        a.Play("ticks", 0, 0f);
        a.Speed = 1f;
        Game.ExpectLog(LogLevel.Error, "receiver failed 0");
        Game.Step();
        Assert.Equal(1, a.GetComponent<Thrower>()!.Calls);
        Assert.Equal(new[] { 0 }, a.GetComponent<AnimTicks>()!.Seen);
    }
}
