/*
 * Drives bad numbers at two entry points, and checks the extreme values that must still be
 * accepted. The content half parses a JSON snippet and hands it to ValueCodec.Read with a target
 * type and a file name, then compares the start of the error. The setter half builds a small scene
 * with Build, feeds it one bad value through SetBad, and compares State text from before and
 * after. SetBad and Setters share their case strings, so a new case needs an entry in both.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Engine.Tilemaps;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// NaN and infinity never get in: content refuses them at load with one line naming the file and the JSON path, and
/// the pose, body and camera setters refuse them with one warning and keep the value they had.
/// </summary>
public class NonFiniteValueTests
{
    /// <summary>
    /// Columns are the type name for TypeOf, the JSON, and the message that follows the file name.
    /// 1e39 fits a double but exceeds the float maximum of about 3.4e38, so it is "out of range for
    /// a float"; 1e400 is past double's limit of about 1.8e308, so it is "not a finite number".
    /// Path indices count from zero: in [[0, 1], [1e39, 2]] the bad number sits at $.keys[1][0].
    /// </summary>
    public static TheoryData<string, string, string> ContentValues() => new()
    {
        { "float", "1e39", "$: 1e39 is out of range for a float" },
        { "float", "-1e39", "$: -1e39 is out of range for a float" },
        { "float", "\"NaN\"", "$: \"NaN\" is not a finite number" },
        { "float", "\"Infinity\"", "$: \"Infinity\" is not a finite number" },
        { "double", "1e400", "$: 1e400 is not a finite number" },
        { "double", "\"-Infinity\"", "$: \"-Infinity\" is not a finite number" },
        { "Vector2", "[0, 1e39]", "$[1]: 1e39 is out of range for a float" },
        { "Vector3", "[0, 0, \"NaN\"]", "$[2]: \"NaN\" is not a finite number" },
        { "Quaternion", "1e39", "$: 1e39 is out of range for a float" },
        { "Color", "[1, 1, 1e39]", "$[2]: 1e39 is out of range for a float" },
        { "AnimationCurve", """{ "keys": [[0, 1], [1e39, 2]] }""", "$.keys[1][0]: 1e39 is out of range for a float" },
        { "AnimationCurve", """{ "keys": [[0, 1, 0, "NaN"]] }""", "$.keys[0][3]: \"NaN\" is not a finite number" },
        { "Gradient", """{ "alphas": [[0, "Infinity"]] }""", "$.alphas[0][1]: \"Infinity\" is not a finite number" },
    };

    /// <summary>
    /// Turns the first column of a ContentValues row into the type to read. An unknown name throws,
    /// so a mistyped row fails instead of testing the wrong type.
    /// </summary>
    static Type TypeOf(string name) => name switch
    {
        "float" => typeof(float),
        "double" => typeof(double),
        "Vector2" => typeof(Vector2),
        "Vector3" => typeof(Vector3),
        "Quaternion" => typeof(Quaternion),
        "Color" => typeof(Color),
        "AnimationCurve" => typeof(AnimationCurve),
        "Gradient" => typeof(Gradient),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ContentValues))]
    public void ANonFiniteNumberInContentIsRefusedNamingTheFileAndPath(string type, string json, string expected)
    {
        // The JSON itself is valid in each row, since the non-finite names are quoted strings; the
        // refusal therefore has to come from ValueCodec and not from the parser.
        using var doc = JsonDocument.Parse(json);
        var ex = Assert.Throws<ContentException>(() => ValueCodec.Read(doc.RootElement, TypeOf(type), "data/odd.asset.json"));
        // Only the start is compared, which leaves the message free to add more text after the
        // reason.
        Assert.StartsWith("data/odd.asset.json: " + expected, ex.Message);
    }

    [Fact]
    public void TheLargestFloatsAndInfiniteCurveTangentsStillRead()
    {
        // 3.4e38 lies just under the float maximum of about 3.4028e38, so this guards against a
        // range check that is too strict.
        using var big = JsonDocument.Parse("[3.4e38, -3.4e38]");
        Assert.Equal(new Vector2(3.4e38f, -3.4e38f), ValueCodec.Read(big.RootElement, typeof(Vector2)));
        // A step: the out tangent is infinite.
        using var step = JsonDocument.Parse("""{ "keys": [[0, 1, 0, "Infinity"], [1, 5, "-Infinity", 0]] }""");
        // The third and fourth numbers of a key are its in and out tangents. Infinity is legal
        // there, while ContentValues expects NaN in the same place to be refused.
        var curve = (AnimationCurve)ValueCodec.Read(step.RootElement, typeof(AnimationCurve))!;
        Assert.Equal(float.PositiveInfinity, curve.Keys[0].OutTangent);
        Assert.Equal(float.NegativeInfinity, curve.Keys[1].InTangent);
        // Halfway between the values 1 and 5 a straight blend would give 3; the infinite tangents
        // make the curve hold 1 until the next key.
        Assert.Equal(1f, curve.Evaluate(0.5f));
    }

    /// <summary>The scene the setter cases work on: a falling box, a camera and a grid.</summary>
    sealed class Stage
    {
        public required Transform Box;
        public required Rigidbody2D Body;
        public required Camera Camera;
        public required Grid Grid;
    }

    /// <summary>
    /// Loads the scene first and then looks the parts up by object name, because they can be found
    /// only once loaded. The box starts at height 2, which the refusal test later uses to prove
    /// that it fell.
    /// </summary>
    static Stage Build(TestGame game)
    {
        var s = SceneBuilder.Create("Odd");
        s.Object("Camera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        s.Object("Grid").Add<Grid>(g => g.CellSize = new Vector3(2, 2, 0));
        s.Object("Box").At(1, 2).Add<Rigidbody2D>().Add<BoxCollider2D>();
        game.LoadScene(s.Build());
        return new Stage
        {
            Box = game.Find<Transform>("Box")!,
            Body = game.Find<Rigidbody2D>("Box")!,
            Camera = game.Find<Camera>("Camera")!,
            Grid = game.Find<Grid>("Grid")!,
        };
    }

    /// <summary>Each row: the member that must refuse, as its warning names it.</summary>
    public static TheoryData<string, string> Setters() => new()
    {
        { "Transform.LocalPosition", "local position NaN" },
        { "Transform.LocalPosition", "world position infinite" },
        { "Transform.LocalRotation", "zero rotation" },
        { "Transform.LocalRotation", "euler angles NaN" },
        { "Transform.LocalScale", "scale infinite" },
        { "Rigidbody2D.Position", "body position NaN" },
        { "Rigidbody2D.Rotation", "body rotation NaN" },
        { "Rigidbody2D.LinearVelocity", "velocity NaN" },
        { "Rigidbody2D.AngularVelocity", "spin infinite" },
        { "Rigidbody2D.AddForce", "force NaN" },
        { "Rigidbody2D.AddTorque", "torque NaN" },
        { "Rigidbody2D.MovePosition", "move NaN" },
        { "Rigidbody2D.GravityScale", "gravity NaN" },
        { "Rigidbody2D.Mass", "mass NaN" },
        { "Camera.OrthographicSize", "camera size infinite" },
        { "Camera.Rect", "camera rect NaN" },
        { "Grid.CellSize", "cell size infinite" },
    };

    /// <summary>
    /// Applies the bad value named by the second column of a Setters row. A string with no case
    /// here changes nothing, and the test then fails because no warning was logged.
    /// </summary>
    static void SetBad(Stage s, string what)
    {
        const float nan = float.NaN, inf = float.PositiveInfinity;
        switch (what)
        {
            case "local position NaN": s.Box.LocalPosition = new Vector3(nan, 0, 0); break;
            // Goes in through the world position, yet the expected warning names LocalPosition;
            // the Euler angle case is likewise reported as LocalRotation.
            case "world position infinite": s.Box.Position = new Vector3(0, inf, 0); break;
            // The default quaternion has four zero components, unlike the identity, whose W is 1.
            // Its numbers are finite but describe no rotation, and the same refusal is expected.
            case "zero rotation": s.Box.LocalRotation = default; break;
            case "euler angles NaN": s.Box.EulerAngles = new Vector3(0, 0, nan); break;
            case "scale infinite": s.Box.LocalScale = new Vector3(inf, 1, 1); break;
            case "body position NaN": s.Body.Position = new Vector2(nan, 0); break;
            case "body rotation NaN": s.Body.Rotation = nan; break;
            case "velocity NaN": s.Body.LinearVelocity = new Vector2(0, nan); break;
            case "spin infinite": s.Body.AngularVelocity = inf; break;
            case "force NaN": s.Body.AddForce(new Vector2(nan, 1)); break;
            case "torque NaN": s.Body.AddTorque(nan); break;
            case "move NaN": s.Body.MovePosition(new Vector2(nan, nan)); break;
            case "gravity NaN": s.Body.GravityScale = nan; break;
            case "mass NaN": s.Body.Mass = nan; break;
            case "camera size infinite": s.Camera.OrthographicSize = inf; break;
            case "camera rect NaN": s.Camera.Rect = new Rect(0, 0, nan, 1); break;
            case "cell size infinite": s.Grid.CellSize = new Vector3(inf, 1, 0); break;
        }
    }

    /// <summary>Everything the cases could change, as text: the same text before and after a refusal.</summary>
    static string State(Stage s) => string.Join(" | ", s.Box.LocalPosition, s.Box.LocalRotation, s.Box.LocalScale, s.Body.Position, s.Body.Rotation,
        s.Body.LinearVelocity, s.Body.AngularVelocity, s.Body.GravityScale, s.Body.Mass, s.Camera.OrthographicSize, s.Camera.Rect, s.Grid.CellSize);

    /// <summary>
    /// False as soon as either component is NaN or infinite.
    /// </summary>
    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    [Theory]
    [MemberData(nameof(Setters))]
    public void ANonFiniteValueIsRefusedWithOneWarningAndTheOldValueKept(string member, string what)
    {
        using var game = TestGame.Create();
        var stage = Build(game);
        // Lets the box pick up speed first, so the state to be kept includes a body in motion and
        // not just starting values.
        game.Step(3);
        string before = State(stage);

        // The same bad value is set twice on purpose: Assert.Single below then proves that the
        // repeat adds no second warning.
        SetBad(stage, what);
        SetBad(stage, what);

        Assert.Equal(before, State(stage));
        var warning = Assert.Single(game.Logs, l => l.Level == LogLevel.Warning);
        Assert.StartsWith($"{member} of '", warning.Message);
        Assert.Contains("not finite", warning.Message);

        // The simulation goes on from the kept values.
        game.Step(30);
        // Forces, torques and moves have no entry of their own in State, so a bad one that slipped
        // through would show up only here, after the simulation has used it.
        Assert.True(Finite(stage.Body.Position) && Finite(stage.Body.LinearVelocity), State(stage));
        Assert.True(stage.Body.Position.Y < 2f, "the box still falls");
    }

    [Fact]
    public void ABodyToldANonFiniteVelocityEveryFrameKeepsMovingWithOneWarning()
    {
        using var game = TestGame.Create();
        var stage = Build(game);
        // X is NaN on each pass while Y climbs from 0 to 199, so the refused value keeps changing
        // and a single warning must still cover all 200 frames.
        for (int frame = 0; frame < 200; frame++)
        {
            stage.Body.LinearVelocity = new Vector2(float.NaN, frame);
            game.Step();
        }
        // Had the NaN been stored even once, stepping would have carried it into the position.
        Assert.True(Finite(stage.Body.Position), State(stage));
        Assert.Single(game.Logs, l => l.Level == LogLevel.Warning);
    }
}
