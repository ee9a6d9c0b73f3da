using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Drawing keeps a copy of each plain sprite and makes it again only when told that something changed. These
/// check, frame after frame, that what is drawn is where the transforms are now, whoever moved them and however.
/// The expected places are worked out from the local poses, which reading does not clean.
/// </summary>
public class KeptSpriteDrawingTests : RenderFixture
{
    /// <summary>The world position of a transform's origin from the local poses along its chain.</summary>
    static Vector3 Origin(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x != null; x = x.Parent)
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return m.Translation;
    }

    /// <summary>The centre of each renderer's quad drawn last frame, by object name.</summary>
    static Dictionary<string, Vector3> DrawnCentres()
    {
        var centres = new Dictionary<string, Vector3>();
        foreach (var d in Device.LastFrame)
            for (int i = 0; i < d.Renderers.Count; i++)
            {
                var quad = d.Vertices.AsSpan(i * 6, 6);
                var sum = Vector3.Zero;
                foreach (var v in quad) sum += v.Position;
                centres.Add(d.Renderers[i].GameObject.Name, sum / 6);
            }
        return centres;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: drawn at {actual}, expected {expected}");
    }

    /// <summary>
    /// Each row: frames separated by ';', each a list of changes made before it is drawn. A sprite sits on "child"
    /// under "parent" under "grand", another on "parent"; "other" is a root at (5, 0). "read" reads the child's
    /// world pose (so the chain is clean when the next change comes), "back" undoes the frame's earlier moves.
    /// </summary>
    [Theory]
    [InlineData("child;child;child")]
    [InlineData("parent;parent;parent")]
    [InlineData("grand;parent;grand,child;none")]
    [InlineData("read,parent;parent,read;grand;read")]
    [InlineData("child,back;parent,back;grand,child,back")]
    [InlineData("reparent;other;parent;other,read;other")]
    [InlineData("turn parent;scale grand;turn parent;child")]
    [InlineData("none;parent,parent,grand;none;none")]
    public void EverySpriteIsDrawnWhereItsTransformIsAfterEachFrame(string frames)
    {
        var sprite = Solid("dot");
        var s = SceneBuilder.Create("Hierarchy");
        Camera(s);
        Load(s);
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.SetParent(grand.Transform, false);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.AddComponent<SpriteRenderer>().Sprite = sprite;
        child.AddComponent<SpriteRenderer>().Sprite = sprite;
        Game.Step();

        foreach (var frame in frames.Split(';'))
        {
            var undo = new List<(Transform, Vector3)>();
            foreach (var change in frame.Split(','))
            {
                void Move(GameObject o, Vector3 by)
                {
                    undo.Add((o.Transform, o.Transform.LocalPosition));
                    o.Transform.LocalPosition += by;
                }
                switch (change)
                {
                    case "child": Move(child, new Vector3(0.5f, 0.25f, 0)); break;
                    case "parent": Move(parent, new Vector3(-0.75f, 0.5f, 0)); break;
                    case "grand": Move(grand, new Vector3(0.25f, -1, 0)); break;
                    case "other": Move(other, new Vector3(0, 0.5f, 0)); break;
                    case "read": _ = child.Transform.Position; break;
                    case "back":
                        for (int i = undo.Count - 1; i >= 0; i--) undo[i].Item1.LocalPosition = undo[i].Item2;
                        break;
                    case "reparent": child.Transform.SetParent(other.Transform, false); break;
                    case "turn parent": parent.Transform.Rotate(0, 0, 90); break;
                    case "scale grand": grand.Transform.LocalScale = new Vector3(2, 2, 1); break;
                    case "none": break;
                    default: throw new ArgumentException(change);
                }
            }
            Game.Step();
            var drawn = DrawnCentres();
            AssertNear(Origin(child.Transform), drawn["child"], $"child after '{frame}'");
            AssertNear(Origin(parent.Transform), drawn["parent"], $"parent after '{frame}'");
        }
    }

    /// <summary>
    /// Each row: something done to a drawn sprite "a" (its transform also moving while it happens), with a second
    /// sprite "b" moving beside it. Afterwards both are drawn exactly where they are, or "a" not at all.
    /// </summary>
    [Theory]
    [InlineData("off, moved, on", true)]
    [InlineData("off, moved and on in one frame", true)]
    [InlineData("object off, moved, on", true)]
    [InlineData("moved and destroyed in one frame, then a new sprite", false)]
    [InlineData("layer off the camera's mask while moving", false)]
    [InlineData("layer off the mask and back while moving", true)]
    [InlineData("transform replaced, then moved", true)]
    [InlineData("changed and changed back in one frame", true)]
    public void SwitchedOffDestroyedAndReplacedSpritesLeaveNothingStale(string happening, bool aDrawn)
    {
        var sprite = Solid("dot");
        var s = SceneBuilder.Create("Happenings");
        Camera(s, configure: c => c.CullingMask = ~(1 << 8));
        Load(s);
        var a = new GameObject("a");
        var ra = a.AddComponent<SpriteRenderer>();
        ra.Sprite = sprite;
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-3, 0, 0);
        b.AddComponent<SpriteRenderer>().Sprite = sprite;
        Game.Step();
        var step = new Vector3(0.5f, 0.25f, 0);
        void Frame()
        {
            b.Transform.Position += step;
            Game.Step();
        }

        switch (happening)
        {
            case "off, moved, on":
                ra.Enabled = false;
                Frame();
                a.Transform.Position += step;
                Frame();
                ra.Enabled = true;
                break;
            case "off, moved and on in one frame":
                ra.Enabled = false;
                a.Transform.Position += step;
                ra.Enabled = true;
                break;
            case "object off, moved, on":
                a.SetActive(false);
                a.Transform.Position += step;
                Frame();
                a.Transform.Position += step;
                a.SetActive(true);
                break;
            case "moved and destroyed in one frame, then a new sprite":
                a.Transform.Position += step;
                EngineObject.Destroy(a);
                Frame();
                var c = new GameObject("c");
                c.Transform.Position = new Vector3(2, 2, 0);
                c.AddComponent<SpriteRenderer>().Sprite = sprite;
                break;
            case "layer off the camera's mask while moving":
                a.Layer = 8;
                a.Transform.Position += step;
                break;
            case "layer off the mask and back while moving":
                a.Layer = 8;
                Frame();
                Assert.DoesNotContain("a", DrawnCentres().Keys);
                a.Transform.Position += step;
                Frame();
                a.Layer = 0;
                break;
            case "transform replaced, then moved":
                a.AddComponent<RectTransform>();
                Frame();
                a.Transform.Position += step;
                break;
            case "changed and changed back in one frame":
                ra.SortingOrder = 4;
                ra.Color = new Color(1, 0, 0);
                a.Transform.Position += step;
                ra.SortingOrder = 0;
                ra.Color = Color.White;
                a.Transform.Position -= step;
                break;
        }
        for (int f = 0; f < 3; f++)
        {
            Frame();
            var drawn = DrawnCentres();
            AssertNear(Origin(b.Transform), drawn["b"], $"b, frame {f}");
            if (aDrawn) AssertNear(Origin(a.Transform), drawn["a"], $"a, frame {f}");
            else Assert.DoesNotContain("a", drawn.Keys);
            if (drawn.TryGetValue("c", out var c)) AssertNear(new Vector3(2, 2, 0), c, "c");
        }
        if (happening == "changed and changed back in one frame")
            Assert.All(Device.LastFrame.SelectMany(d => d.Vertices), v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
    }

    /// <summary>Two sprites on one object both follow it; after one is switched off and its record goes to a sprite
    /// made later elsewhere, moving either object draws each sprite at its own object, the one switched on again too.</summary>
    [Fact]
    public void SpritesSharingAnObjectOrAReusedRecordEachFollowTheirOwnObject()
    {
        var sprite = Solid("dot");
        var s = SceneBuilder.Create("Shared");
        Camera(s);
        Load(s);
        var x = new GameObject("x");
        var first = x.AddComponent<SpriteRenderer>();
        first.Sprite = sprite;
        var second = x.AddComponent<SpriteRenderer>();
        second.Sprite = sprite;
        second.SortingOrder = 1;
        GameObject? y = null;
        for (int frame = 0; frame < 8; frame++)
        {
            x.Transform.Position += new Vector3(0.5f, 0.25f, 0);
            if (frame == 2) first.Enabled = false;
            if (frame == 3)
            {
                y = new GameObject("y");
                y.Transform.Position = new Vector3(-4, 1, 0);
                y.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
            if (y != null) y.Transform.Position += new Vector3(0, -0.5f, 0);
            if (frame == 5) first.Enabled = true;
            Game.Step();
            var drawn = Device.LastFrame.SelectMany(d => d.Renderers.Select((r, i) => (r, Centre: d.Vertices.AsSpan(i * 6, 6).ToArray().Aggregate(Vector3.Zero, (a, v) => a + v.Position) / 6))).ToList();
            Assert.Equal(frame is 2 or 3 or 4 ? 1 : 2, drawn.Count(e => e.r.GameObject == x));
            foreach (var (r, centre) in drawn) AssertNear(Origin(r.Transform), centre, $"{r.GameObject.Name} in frame {frame}");
            if (y != null) Assert.Single(drawn, e => e.r.GameObject == y);
        }
    }

    /// <summary>
    /// Sprites crossing the view's edges at different speeds, some turning, some under a moving parent: every frame
    /// those wholly inside are drawn and those wholly outside are not (the 1 x 1 quads' corners are checked against
    /// the ±8.89 x ±5 view; boxes within a hair of an edge are not judged).
    /// </summary>
    [Fact]
    public void ManySpritesMovingInAndOutOfViewAreDrawnExactlyWhileInIt()
    {
        var sprite = Solid("dot");
        var s = SceneBuilder.Create("Crossing");
        Camera(s);
        Load(s);
        var carrier = new GameObject("carrier");
        var movers = new List<(GameObject Go, Vector3 Velocity, float Spin)>();
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("m" + i);
            if (i % 4 == 3) go.Transform.SetParent(carrier.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 12 * 1.7f - 10, i / 12 * 1.2f - 6, 0);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            movers.Add((go, new Vector3(0.37f + i % 5 * 0.21f, (i % 3 - 1) * 0.29f, 0), i % 2 == 0 ? 7f : 0f));
        }
        const float halfWidth = 1920f / 1080 * 5, halfHeight = 5;
        int judgedIn = 0, judgedOut = 0;
        for (int frame = 0; frame < 50; frame++)
        {
            carrier.Transform.LocalPosition = new Vector3(MathF.Sin(frame * 0.3f) * 2, 0, 0);
            foreach (var (go, velocity, spin) in movers)
            {
                var t = go.Transform;
                var p = t.LocalPosition + velocity;
                if (MathF.Abs(p.X) > 12) p.X = -p.X * 0.9f;
                if (MathF.Abs(p.Y) > 8) p.Y = -p.Y * 0.9f;
                t.LocalPosition = p;
                if (spin != 0) t.Rotate(0, 0, spin);
            }
            Game.Step();
            var drawn = DrawnCentres();
            foreach (var (go, _, _) in movers)
            {
                var o = Origin(go.Transform);
                // The box of a 1 x 1 quad turned by any angle reaches at most √½ from its centre.
                float reach = go.Transform.LocalRotation == Quaternion.Identity ? 0.5f : MathF.Sqrt(0.5f);
                bool inside = MathF.Abs(o.X) + reach < halfWidth - 0.01f && MathF.Abs(o.Y) + reach < halfHeight - 0.01f;
                bool outside = MathF.Abs(o.X) - reach > halfWidth + 0.01f || MathF.Abs(o.Y) - reach > halfHeight + 0.01f;
                if (inside)
                {
                    judgedIn++;
                    Assert.True(drawn.TryGetValue(go.Name, out var c), $"{go.Name} at {o} not drawn in frame {frame}");
                    AssertNear(o, c, go.Name);
                }
                else if (outside)
                {
                    judgedOut++;
                    Assert.False(drawn.ContainsKey(go.Name), $"{go.Name} at {o} drawn in frame {frame}");
                }
            }
        }
        Assert.True(judgedIn > 1000 && judgedOut > 1000, $"{judgedIn} inside, {judgedOut} outside");
    }
}
