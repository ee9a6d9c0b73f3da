/*
 * Tests that scenes and templates described in JSON, or built in C#, become the right engine
 * objects, and that malformed text fails with an error naming its file and JSON path. The Sj types
 * supply fields of many kinds for the content to fill, and methods for scene events to call. Tests
 * that load by name step the game once before looking at the result, while those calling
 * JsonSceneReader.ReadScene get inert roots straight from a string. Dump turns a loaded scene into
 * text, so JSON and builder results can be compared. The last test feeds the reader randomly
 * damaged copies of a valid scene.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.ContentSystem;
using Engine.Testing;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

public class SceneJsonTests : IDisposable
{
    TestGame game = null!;

    public enum SjMode { Hinged, Sliding, Swing }

    [Flags]
    public enum SjFlags { None = 0, Locked = 1, Alarmed = 2, Broken = 4 }

    /// <summary>
    /// All is -1, which in an sbyte has all eight bits set, so reading it exercises a negative
    /// flags value in a narrow type.
    /// </summary>
    [Flags]
    public enum SjSigned : sbyte { None = 0, Low = 1, All = -1 }

    /// <summary>
    /// The defaults matter: SjSwitch replaces Damping with 0.75 and the arena test expects
    /// Stiffness 3, so a reader that made a new SjSpring instead of filling the existing one would
    /// bring Damping back to 0.5.
    /// </summary>
    [Serializable]
    public sealed class SjSpring
    {
        public float Stiffness = 1;
        public float Damping = 0.5f;
    }

    public struct SjLimits
    {
        public float Min;
        public float Max;
    }

    /// <summary>
    /// The door that scenes, templates and events act on. Its initial values differ from those in
    /// the content, so a test can tell where a value came from: Speed is 1 here, 2 in the SjDoor
    /// template and 3.5 on the arena's FrontDoor.
    /// </summary>
    public sealed class SjDoor : Behaviour
    {
        public float Speed = 1;
        public GameObject? Hinge;
        public Color Tint = Color.White;
        public SjLimits Limits;
        public int[] Codes = { 1, 2, 3 };
        public SjMode Mode;
        public bool IsOpen;
        public int Total;
        /// <summary>
        /// Counts Awake calls. The tests expect 0 on templates and inactive objects and 1 on a live
        /// copy, so an Awake that runs too early or twice shows up.
        /// </summary>
        [NonSerialized] public int Awakes;

        protected override void Awake() => Awakes++;
        /// <summary>
        /// Events name these methods as text, such as SjDoor.Open or SjDoor.SetSpeed, so a rename
        /// breaks the content and the expected messages without a compiler error.
        /// </summary>
        public void Open() => IsOpen = true;
        public void SetSpeed(float s) => Speed = s;
        public void SetMode(SjMode m) => Mode = m;
        public void Count(int n) => Total += n;
        /// <summary>
        /// The two overloads append different prefixes, i or f, so Taken records which one was
        /// reached and in what order.
        /// </summary>
        public void Take(int n) => Taken += "i" + n;
        public void Take(float f) => Taken += "f" + f.ToString(CultureInfo.InvariantCulture);
        [NonSerialized] public string Taken = "";
    }

    public sealed class SjLamp : Behaviour
    {
        public float Intensity = 1;
    }

    public sealed class SjLevel : Behaviour
    {
        public ContentTests.SjSettings? Settings;
        public ContentTests.SjTile? Rock;
        public GameObject? StartPoint;
        public SceneRef Next;
    }

    /// <summary>
    /// Gives the reader one component with many field types: references to objects, components and
    /// templates, events, enums, vectors, colours, masks, curves and lists. The fields typed as
    /// Behaviour check that a reference may hold a derived component.
    /// </summary>
    public sealed class SjSwitch : Behaviour
    {
        public SjDoor? Receiver;
        public Behaviour? AnyLamp;
        public Behaviour? Second;
        public GameObject? HingeObject;
        public SjLamp? LightLamp;
        public Transform? Anchor;
        public GameObject? Prefab;
        public SjDoor? PrefabDoor;
        public SceneEvent Pressed = new();
        public SceneEvent<int> Counted = new();
        public SjMode Mode;
        public SjFlags Flags;
        public SjSigned Signed;
        public Vector2 Size;
        public Vector3 Offset;
        public Quaternion Spin = Quaternion.Identity;
        public Color Tint, Tint2, Short;
        public Color32 Tint32;
        public LayerMask Mask, MaskInt;
        public AnimationCurve? Curve;
        public Gradient? Glow;
        public int[]? Codes;
        public List<string>? Labels;
        public Vector2Int Cell;
        public Rect Area;
        public SjSpring Spring = new() { Damping = 0.75f };
        public ContentRef<ContentTests.SjSettings> Later;
    }

    [SceneSource("SjCodeScene")]
    sealed class SjCodeScene : ISceneDefinition
    {
        public void Build(SceneBuilder scene)
        {
            scene.Object("Door").Id("door").Add<SjDoor>(d => d.Speed = 6);
            // Ref is called inside the callback because a call outside a build throws. It looks up
            // the id given by Id, not the object's name.
            scene.Object("Switch").Add<SjSwitch>(s => s.Receiver = scene.Ref<SjDoor>("door"));
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each one gets its own game
    /// and Dispose ends it.
    /// </summary>
    public SceneJsonTests() => game = TestGame.Create(new TestGameOptions { ContentRoot = "content" });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws when no root or more than one has the name, so a duplicated object fails here
    /// at once.
    /// </summary>
    static GameObject Root(Scene scene, string name) => scene.GetRootGameObjects().Single(r => r.Name == name);

    [Fact]
    public void SceneFileLoadsIntoTheDescribedObjects()
    {
        // The load is requested here and must be finished by the one Step that follows, so the
        // objects are read after it.
        var op = SceneManager.LoadScene("SjArena");
        game.Step();
        Assert.True(op.IsDone);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal("scenes/SjArena", scene.Path);

        var level = Root(scene, "Level");
        Assert.Equal("Respawn", level.Tag);
        Assert.Equal(new Vector3(1, 2, 3), level.Transform.LocalPosition);
        Assert.Equal(90, level.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), level.Transform.LocalScale);

        // The instance: template values, then the scene's overrides, extra components and children.
        var door = level.Transform.Find("FrontDoor")!.GameObject;
        var d = door.GetComponent<SjDoor>()!;
        Assert.Equal(4, door.Layer);
        Assert.Equal(new Vector3(12, 3, 0), door.Transform.LocalPosition);
        Assert.Equal(3.5f, d.Speed);
        Assert.Equal(45, d.Limits.Max);
        // Only the middle element differs from the field's initial { 1, 2, 3 }.
        Assert.Equal(new[] { 1, 7, 3 }, d.Codes);
        Assert.Equal(0.8f, door.Transform.Find("Light")!.GetComponent<SjLamp>()!.Intensity);
        // This must be the Hinge of this very instance; a copy that kept the template's reference
        // would point at an object outside the scene.
        Assert.Same(door.Transform.Find("Hinge")!.GameObject, d.Hinge);
        Assert.NotNull(door.Transform.Find("Knob"));
        var extraLamp = door.GetComponent<SjLamp>()!;
        Assert.False(extraLamp.Enabled);
        Assert.Equal(1, d.Awakes);

        // The variant carries the base template and its own overrides; inactive as asked.
        var red = level.Transform.Find("SjDoorRed")!.GameObject;
        Assert.False(red.ActiveSelf);
        Assert.Equal(Color.Red, red.GetComponent<SjDoor>()!.Tint);
        Assert.Equal(9, red.GetComponent<SjDoor>()!.Speed);
        // The object is inactive, so its Awake has not run, unlike the FrontDoor's.
        Assert.Equal(0, red.GetComponent<SjDoor>()!.Awakes);

        var lv = level.GetComponent<SjLevel>()!;
        Assert.Equal(5, lv.Settings!.Lives);
        // The level and the settings asset both refer to the tile, and they must get one shared
        // object rather than two equal copies.
        Assert.Same(lv.Rock, lv.Settings.Rock);
        Assert.Equal('#', lv.Rock!.Symbol);
        Assert.Same(level.Transform.Find("Start")!.GameObject, lv.StartPoint);
        Assert.Equal(5, lv.StartPoint!.Layer);
        Assert.Equal("SjSmall", lv.Next.Name);

        var s = Root(scene, "Switch").GetComponent<SjSwitch>()!;
        Assert.Same(d, s.Receiver);
        // Both fields must find the lamp added to the door itself, not the one on its Light child,
        // which LightLamp gets.
        Assert.Same(extraLamp, s.AnyLamp);
        Assert.Same(extraLamp, s.Second);
        Assert.Same(d.Hinge, s.HingeObject);
        Assert.Same(door.Transform.Find("Light")!.GetComponent<SjLamp>(), s.LightLamp);
        Assert.Same(level.Transform, s.Anchor);
        // A template reference yields the cached template itself and not an instance of it, hence
        // the comparison by reference.
        Assert.Same(Content.LoadTemplate("Interactables/SjDoor"), s.Prefab);
        Assert.True(s.Prefab!.IsTemplate);
        // Speed 9 matches the red variant; the base template has 2.
        Assert.Equal(9, s.PrefabDoor!.Speed);

        Assert.Equal(SjMode.Sliding, s.Mode);
        Assert.Equal(SjFlags.Locked | SjFlags.Alarmed, s.Flags);
        Assert.Equal(SjSigned.All, s.Signed);
        Assert.Equal(new Vector2(2, 3), s.Size);
        Assert.Equal(new Vector3(1, 2, 0), s.Offset);
        Assert.Equal(45, s.Spin.EulerAngles().Z, 3);
        // Compared as bytes, since an alpha of 128 is 128/255, about 0.502, and not exactly 0.5.
        // Tint2 has an exact 0.5 alpha and can be compared as floats.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)s.Tint);
        Assert.Equal(new Color(0, 1, 0, 0.5f), s.Tint2);
        Assert.Equal(Color.Red, s.Short);
        Assert.Equal(new Color32(10, 11, 12, 255), s.Tint32);
        // Layers 4 and 5 give the bits 16 + 32 = 48. MaskInt holds its number as the raw mask
        // instead, so 5 there means layers 0 and 2.
        Assert.Equal((1 << 4) | (1 << 5), s.Mask.Value);
        Assert.Equal(5, s.MaskInt.Value);
        Assert.Equal(CurveWrap.Loop, s.Curve!.PostWrap);
        Assert.Equal(new Keyframe(1, 2, 0.5f, 0.5f), s.Curve.Keys[1]);
        Assert.Equal(2f, s.Curve.Evaluate(1), 4);
        Assert.Equal(s.Curve.Evaluate(0.5f), s.Curve.Evaluate(1.5f), 4); // loops after the last key
        Assert.Equal(new Color(1, 0, 0, 1), s.Glow!.Evaluate(0));
        Assert.Equal(0f, s.Glow.Evaluate(1).A, 4);
        Assert.Equal(new[] { 1, 2, 3 }, s.Codes);
        Assert.Equal(new[] { "a", "b" }, s.Labels);
        Assert.Equal(new Vector2Int(4, 5), s.Cell);
        Assert.Equal(new Rect(0, 0, 4, 2), s.Area);
        Assert.Equal(3, s.Spring.Stiffness);
        Assert.Equal(0.75f, s.Spring.Damping); // unlisted fields keep the component's own value
        Assert.Equal(5, s.Later.LoadNow().Lives);

        // Wired events: fixed arguments (float, enum) and the event's own argument.
        s.Pressed.Invoke();
        Assert.True(d.IsOpen);
        // Speed was 3.5 after the load, so 7.5 shows that the wired call ran with its fixed
        // argument.
        Assert.Equal(7.5f, d.Speed);
        Assert.Equal(SjMode.Swing, d.Mode);
        // The event hands its own argument to Count, which adds it up: 0 + 4 + 3 = 7.
        s.Counted.Invoke(4);
        s.Counted.Invoke(3);
        Assert.Equal(7, d.Total);
    }

    [Fact]
    public void InstancesAreIndependentCopiesOfTheCachedTemplate()
    {
        SceneManager.LoadScene("SjSmall");
        game.Step();
        var door = GameObject.Find("Door")!.GetComponent<SjDoor>()!;
        // Writes into the instance's array. The template must still read 1 at this index, which
        // holds only if the instance got an array of its own.
        door.Codes[0] = 99;
        var template = Content.LoadTemplate("Interactables/SjDoor");
        Assert.Equal(1, template.GetComponent<SjDoor>()!.Codes[0]);
        Assert.Equal(2, template.GetComponent<SjDoor>()!.Speed);
        Assert.Same(template.Transform.Find("Hinge")!.GameObject, template.GetComponent<SjDoor>()!.Hinge);

        // Instantiate must point Hinge at the copy's own child and wake the copy exactly once.
        var copy = EngineObject.Instantiate(template);
        Assert.Same(copy.Transform.Find("Hinge")!.GameObject, copy.GetComponent<SjDoor>()!.Hinge);
        Assert.Equal(1, copy.GetComponent<SjDoor>()!.Awakes);
    }

    /// <summary>
    /// Passed to the reader as the source name. It starts the error messages, while the JSON itself
    /// comes as a string argument.
    /// </summary>
    const string Bad = "scenes/Bad.scene.json";

    /// <summary>
    /// Each case pairs a broken document with the text expected after the file name. Indexes in a
    /// path count from zero, so objects[1] is the second object, and keys of set stand quoted in
    /// brackets because they contain dots themselves. A close name brings a suggestion;
    /// 'Foreground' is not near any sorting layer, so the message lists the existing ones. The path
    /// ends where the reader places the fault: a bad reference adds .ref, while a bad scene name
    /// stops at the field.
    /// </summary>
    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"SjDor"}]}]}""",
        "$.objects[0].components[0].type: unknown type 'SjDor' (did you mean 'SjDoor'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjDoor","fields":{"speed":1}}]}]}""",
        "$.objects[0].components[0].fields.speed: unknown field 'speed' on Engine.Tests.SceneJsonTests.SjDoor (did you mean 'Speed'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjSwitch","fields":{"Mode":"Slidin"}}]}]}""",
        "$.objects[0].components[0].fields.Mode: unknown Engine.Tests.SceneJsonTests.SjMode 'Slidin' (did you mean 'Sliding'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjSwitch","fields":{"Flags":"Locked|Alarm"}}]}]}""",
        "$.objects[0].components[0].fields.Flags: unknown Engine.Tests.SceneJsonTests.SjFlags 'Alarm' (did you mean 'Alarmed'?)")]
    [InlineData("""{"objects":[{"id":"door","components":[{"type":"SjDoor"}]},{"components":[{"type":"SjSwitch","fields":{"Receiver":{"ref":"dor"}}}]}]}""",
        "$.objects[1].components[0].fields.Receiver.ref: unknown id 'dor' (did you mean 'door'?)")]
    [InlineData("""{"objects":[{"id":"x"},{"components":[{"type":"SjSwitch","fields":{"Receiver":{"ref":"x"}}}]}]}""",
        "$.objects[1].components[0].fields.Receiver.ref: 'x' has no Engine.Tests.SceneJsonTests.SjDoor")]
    [InlineData("""{"objects":[{"template":"Interactables/SjDor"}]}""",
        "$.objects[0].template: unknown template 'Interactables/SjDor' (did you mean 'Interactables/SjDoor'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjLevel","fields":{"Settings":{"asset":"SjSetings"}}}]}]}""",
        "$.objects[0].components[0].fields.Settings.asset: unknown asset 'SjSetings' (did you mean 'SjSettings'?)")]
    [InlineData("""{"objects":[{"nmae":"A"}]}""", "$.objects[0].nmae: unknown key 'nmae' (did you mean 'name'?)")]
    [InlineData("""{"objects":[{"layer":"Watr"}]}""", "$.objects[0].layer: unknown layer 'Watr' (did you mean 'Water'?)")]
    [InlineData("""{"objects":[{"tag":"Playr"}]}""", "$.objects[0].tag: unknown tag 'Playr' (did you mean 'Player'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SpriteRenderer","fields":{"SortingLayer":"Defualt"}}]}]}""",
        "$.objects[0].components[0].fields.SortingLayer: unknown sorting layer 'Defualt' (did you mean 'Default'?)")]
    [InlineData("""{"objects":[{},{"components":[{"type":"LineRenderer","fields":{"SortingLayer":"Foreground"}}]}]}""",
        "$.objects[1].components[0].fields.SortingLayer: unknown sorting layer 'Foreground' (the project's sorting layers are: Default)")]
    [InlineData("""{"objects":[{"id":"a"},{"id":"a"}]}""", "$.objects[1].id: duplicate id 'a'")]
    [InlineData("""{"objects":[{"template":"Interactables/SjDoor","set":{"Lamp:SjLamp.Intensity":1}}]}""",
        "$.objects[0].set['Lamp:SjLamp.Intensity']: no child 'Lamp' in the instance 'SjDoor'")]
    [InlineData("""{"objects":[{"template":"Interactables/SjDoor","set":{"SjDoor.Sped":1}}]}""",
        "$.objects[0].set['SjDoor.Sped']: unknown field 'Sped' on Engine.Tests.SceneJsonTests.SjDoor (did you mean 'Speed'?)")]
    [InlineData("""{"objects":[{"id":"d","components":[{"type":"SjDoor"},{"type":"SjSwitch","fields":{"Pressed":[{"target":{"ref":"d"},"method":"SjDoor.Opn"}]}}]}]}""",
        "$.objects[0].components[1].fields.Pressed[0].method: unknown method 'Opn' on Engine.Tests.SceneJsonTests.SjDoor (did you mean 'Open'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjSwitch","fields":{"Size":[1]}}]}]}""",
        "$.objects[0].components[0].fields.Size: expected an array of 2 numbers, got 1")]
    [InlineData("""{"objects":[{"components":[{"type":"SjSwitch","fields":{"Tint":"#12345"}}]}]}""",
        "$.objects[0].components[0].fields.Tint: '#12345' is not a colour (use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])")]
    [InlineData("""{"objects":[{"components":[{"type":"SjLevel","fields":{"Next":{"scene":"SjSmal"}}}]}]}""",
        "$.objects[0].components[0].fields.Next: unknown scene 'SjSmal' (did you mean 'SjSmall'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjSwitch","fields":{"Later":"SjSetings"}}]}]}""",
        "$.objects[0].components[0].fields.Later: unknown content 'SjSetings' (did you mean 'SjSettings'?)")]
    [InlineData("""{"objects":[{"components":[{"type":"SjLamp","enabled":1}]}]}""",
        "$.objects[0].components[0].enabled: expected true or false")]
    public void MalformedScenesNameTheFileAndPath(string json, string expected)
    {
        // The whole message is compared, so a change to the reader's wording, path format or type
        // naming breaks these cases.
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene(json, Bad));
        Assert.Equal($"{Bad}: {expected}", ex.Message);
    }

    [Fact]
    public void AFixedArgumentPicksTheOverloadThatTakesIt()
    {
        // A whole number must choose Take(int) and a fraction Take(float). The calls run in the
        // order listed, so Taken becomes i2 and then i2f2.5.
        var roots = JsonSceneReader.ReadScene("""
            {"objects":[{"id":"d","components":[{"type":"SjDoor"},{"type":"SjSwitch","fields":{"Pressed":[
              {"target":{"ref":"d"},"method":"SjDoor.Take","arg":2},
              {"target":{"ref":"d"},"method":"SjDoor.Take","arg":2.5}]}}]}]}
            """, Bad);
        // The roots come straight from the reader and were not loaded as a scene, yet the event
        // can be invoked on them.
        roots[0].GetComponent<SjSwitch>()!.Pressed.Invoke();
        Assert.Equal("i2f2.5", roots[0].GetComponent<SjDoor>()!.Taken);
    }

    [Fact]
    public void ATemplateThatContainsItselfIsAnErrorNotARecursion()
    {
        // Loading must stop at the template's reference to itself, since following it would expand
        // the template without end. The path points at the child that closes the loop.
        var ex = Assert.Throws<ContentException>(() => Content.LoadTemplate("Loops/SjLoop"));
        Assert.Equal("templates/Loops/SjLoop.tpl.json: $.objects[0].children[0].template: the template 'Loops/SjLoop' contains itself", ex.Message);
    }

    [Fact]
    public void BadJsonSyntaxNamesTheFileAndLine()
    {
        // The comma after "A" is missing. Line and position both count from one: on the second
        // line, after the leading space, the opening quote of "tag" is character 15.
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene("{\"objects\": [\n {\"name\": \"A\" \"tag\": \"Player\"}]}", Bad));
        Assert.StartsWith($"{Bad}: line 2, position 15: invalid JSON: ", ex.Message);
    }

    [Fact]
    public void ABrokenSceneFileFailsItsLoadWithTheFileAndPathInTheLog()
    {
        SceneManager.LoadScene("SjBroken");
        game.Step();
        // A failed load is logged, not thrown: LoadScene and Step return normally and exactly one
        // error is left. The bare name SjBroken is enough to find the file in its subfolder.
        var error = Assert.Single(game.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("scenes/broken/SjBroken.scene.json: $.objects[0].components[0].fields.Sped: unknown field 'Sped'", error.Message);
        game.ExpectLog(LogLevel.Error, "unknown field 'Sped'");
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAccepted()
    {
        // One input covers a line comment, a block comment, and trailing commas after a property,
        // an object and an array.
        var roots = JsonSceneReader.ReadScene("// a scene\n{ \"objects\": [ { \"name\": \"A\", /* inline */ }, ], }", Bad);
        Assert.Equal("A", Assert.Single(roots).Name);
        Assert.True(roots[0].IsTemplate); // inert until a load activates it
    }

    [Fact]
    public void BuilderAndJsonMakeTheSameObjects()
    {
        // Named differently from SjSmall, since both scenes are loaded at once and then looked up
        // by name.
        var scene = SceneBuilder.Create("SjSmallBuilt");
        scene.Object("Floor").Id("floor").Layer("Water").At(0, -1).Add<SjLamp>(l => l.Intensity = 0.25f);
        scene.Instance("Interactables/SjDoor").Id("door").Name("Door").At(3, 0)
            .Set<SjDoor>(d => d.Speed = 4)
            .Set<SjLamp>("Light", l => l.Intensity = 0.9f);
        var sw = scene.Object("Switch").Id("switch").Active(false).Rotate(0, 0, 30);
        sw.Add<SjSwitch>(s =>
        {
            s.Receiver = scene.Ref<SjDoor>("door");
            // A path of ids: door is the instance placed above and hinge is an object inside its
            // template.
            s.HingeObject = scene.Ref<GameObject>("door/hinge");
            s.Mode = SjMode.Swing;
            s.Tint = new Color32(0x33, 0x66, 0x99, 255);
            // Argument says which slot the call uses, here FloatArgument with 2. The remaining
            // slots keep their defaults, and Dump prints those too.
            s.Pressed.AddPersistentCall(new PersistentCall
            {
                Target = scene.Ref<GameObject>("door"), Method = "SjDoor.SetSpeed", Argument = PersistentArgument.Float, FloatArgument = 2,
            });
        });
        sw.Child("Tip").Id("tip").At(0, 0.5f);

        SceneManager.LoadScene("SjSmall");
        // Additive keeps SjSmall loaded beside this scene; the single Step below must finish both
        // loads.
        SceneManager.LoadScene(scene.Build(), LoadSceneMode.Additive);
        game.Step();
        var fromJson = Dump(SceneManager.GetSceneByName("SjSmall"));
        var fromBuilder = Dump(SceneManager.GetSceneByName("SjSmallBuilt"));
        // Guards against two empty dumps comparing equal.
        Assert.Contains("SjSwitch", fromJson);
        Assert.Equal(fromJson, fromBuilder);
    }

    [Fact]
    public void ASceneClassLoadsByName()
    {
        SceneManager.LoadScene("SjCodeScene");
        game.Step();
        var s = GameObject.Find("Switch")!.GetComponent<SjSwitch>()!;
        Assert.Equal(6, s.Receiver!.Speed);
        Assert.Same(GameObject.Find("Door"), s.Receiver.GameObject);
    }

    [Fact]
    public void ATemplateBuilderMakesAnInertRootThatInstantiates()
    {
        var t = TemplateBuilder.Create("Gate");
        // The callback refers to the id hinge before that child is declared on the next line, so
        // it can resolve only once Build runs.
        t.Root.Layer("Water").Add<SjDoor>(d => d.Hinge = t.Ref<GameObject>("hinge"));
        t.Root.Child("Hinge").Id("hinge").At(1, 0);
        var root = t.Build();
        Assert.True(root.IsTemplate);
        Assert.Equal("Gate", root.Name);
        // The built root is inert, so Awake waits for Instantiate, which brings the copy's count
        // to 1.
        Assert.Equal(0, root.GetComponent<SjDoor>()!.Awakes);

        var copy = EngineObject.Instantiate(root);
        var d = copy.GetComponent<SjDoor>()!;
        Assert.Equal(1, d.Awakes);
        Assert.Equal(4, copy.Layer);
        Assert.Same(copy.Transform.Find("Hinge")!.GameObject, d.Hinge);
    }

    [Fact]
    public void BuilderRefOutsideABuildIsRefused()
    {
        // No build is running, so there are no objects for an id to resolve to, and Ref throws.
        var scene = SceneBuilder.Create("X");
        Assert.Throws<InvalidOperationException>(() => scene.Ref<GameObject>("a"));
    }

    // ---- a comparable picture of a scene: hierarchy, poses, components, serialized fields -------

    static string Dump(Scene scene)
    {
        // The scene's own name is left out, because the two scenes being compared have different
        // ones.
        var sb = new StringBuilder();
        foreach (var root in scene.GetRootGameObjects()) DumpObject(root, sb, 0);
        return sb.ToString();
    }

    /// <summary>
    /// Writes one line for the object, one per component and then the children, depth first.
    /// Objects are indented by depth * 2 and components by one more, so at depth 1 they start after
    /// 2 and 3 spaces. The order of children and components is part of the text, so a different
    /// order counts as a difference.
    /// </summary>
    static void DumpObject(GameObject go, StringBuilder sb, int depth)
    {
        var t = go.Transform;
        sb.Append(' ', depth * 2).Append(go.Name).Append(" active=").Append(go.ActiveSelf).Append(" layer=").Append(go.Layer)
            .Append(" tag=").Append(go.Tag).Append(" pos=").Append(t.LocalPosition).Append(" rot=").Append(t.LocalRotation)
            .Append(" scale=").Append(t.LocalScale).Append('\n');
        foreach (var c in go.GetComponents<Component>())
        {
            // The pose is already in the object's line.
            if (c is Transform) continue;
            sb.Append(' ', depth * 2 + 1).Append(c.GetType().Name);
            if (c is Behaviour b) sb.Append(" enabled=").Append(b.Enabled);
            // FieldModel decides which fields appear and in what order; a field it does not return
            // is not compared.
            foreach (var f in FieldModel.For(c.GetType())) sb.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c)));
            sb.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++) DumpObject(t.GetChild(i).GameObject, sb, depth + 1);
    }

    /// <summary>
    /// Renders a field value so that equal content gives equal text even though the two scenes hold
    /// different objects: scene references print as paths, not identities. The order of the arms
    /// matters. GameObject and Component precede EngineObject, which prints an asset name, and
    /// string precedes IEnumerable, which would split it into characters. Numbers, enums and
    /// vectors stop at IFormattable, while plain structs and [Serializable] classes recurse through
    /// their fields, so a default SjLimits gives {Min=0,Max=0}.
    /// </summary>
    static string Value(object? v) => v switch
    {
        null => "null",
        GameObject g => "@" + PathOf(g),
        Component c => "@" + PathOf(c.GameObject) + ":" + c.GetType().Name,
        EngineObject o => "asset:" + o.Name,
        SceneEventBase e => "[" + string.Join(",", Enumerable.Range(0, e.PersistentCount).Select(i => Call(e.GetPersistentCall(i)))) + "]",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Value)) + "]",
        _ when v.GetType().IsValueType || v.GetType().IsDefined(typeof(SerializableAttribute), false) =>
            "{" + string.Join(",", FieldModel.For(v.GetType()).Select(f => f.Name + "=" + Value(f.GetValue(v)))) + "}",
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Prints the int, float, string, bool and object slots whichever one Argument selects, so a
    /// stray value in an unused slot also shows as a difference.
    /// </summary>
    static string Call(PersistentCall c) =>
        $"{Value(c.Target)}.{c.Method}({c.Argument} {c.IntArgument} {c.FloatArgument.ToString(CultureInfo.InvariantCulture)} {c.StringArgument} {c.BoolArgument} {Value(c.ObjectArgument)})";

    /// <summary>
    /// Climbs to the root and joins the names from the top down, such as Door/Hinge. A root has no
    /// parent, which ends the recursion.
    /// </summary>
    static string PathOf(GameObject g) => g.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + g.Name : g.Name;

    [Fact]
    public void SeededMutationsOfAValidSceneReadOrFailWithAContentError()
    {
        string valid = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "SjArena.scene.json"));
        // The untouched text must read first; otherwise the failures below would say nothing about
        // the mutations.
        JsonSceneReader.ReadScene(valid, "scenes/SjArena.scene.json");
        // The seed is fixed, so a rerun damages the text in the same way and a failing trial
        // number can be repeated.
        var random = new Random(20261227);
        // Characters that carry meaning in JSON, so that a replacement is likely to disturb the
        // structure and not just a name.
        const string significant = "{}[]\":,.-0123456789eE\\ atrfnu";
        var watch = Stopwatch.StartNew();
        int read = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            // Each trial starts again from the valid text, so damage does not add up. The five
            // kinds take turns, 400 trials each.
            var text = new StringBuilder(valid);
            switch (trial % 5)
            {
                case 0:
                    text[random.Next(text.Length)] = significant[random.Next(significant.Length)];
                    break;
                case 1:
                    // Keeps between 0 and Length - 1 characters, so at least the last one is cut
                    // off.
                    text.Length = random.Next(text.Length);
                    break;
                case 2:
                    // Copies a run of 1 to 199 characters to another place. The upper bound of
                    // Next is exclusive, hence the + 1: with from on the last character this is
                    // Next(1, 2), a run of 1.
                    int from = random.Next(text.Length), length = random.Next(1, Math.Min(200, text.Length - from + 1));
                    text.Insert(random.Next(text.Length), valid.Substring(from, Math.Min(length, valid.Length - from)));
                    break;
                case 3:
                    text.Remove(random.Next(text.Length - 1), 1);
                    break;
                default:
                    // A number raised far beyond its type.
                    var digits = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i])).ToArray();
                    // Twenty nines in front of an existing digit exceed what a 64-bit integer
                    // holds. The digit may also lie inside a string, where the insertion alters a
                    // name or colour instead.
                    if (digits.Length > 0) text.Insert(digits[random.Next(digits.Length)], "99999999999999999999");
                    break;
            }
            // This counter totals what the thread has allocated and does not drop after a
            // collection, so the difference below includes garbage. The limit, 200L << 20, is 200
            // MiB.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var one = Stopwatch.StartNew();
            try
            {
                // The roots were never handed to a scene, so the test destroys them itself and
                // 2000 trials do not pile up live objects.
                foreach (var root in JsonSceneReader.ReadScene(text.ToString(), "scenes/SjArena.scene.json")) EngineObject.DestroyImmediate(root);
                read++;
            }
            catch (ContentException ex)
            {
                // ContentException is the one accepted failure; another exception type passes the
                // catch and fails the test.
                Assert.StartsWith("scenes/SjArena.scene.json: ", ex.Message);
            }
            Assert.True(one.Elapsed < TimeSpan.FromSeconds(2), $"mutation {trial} took {one.Elapsed}");
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200L << 20, $"mutation {trial} allocated too much");
        }
        // Needs at least one success and one failure. A count of 0 or 2000 would mean the
        // mutations reached just one of the two outcomes.
        Assert.InRange(read, 1, 1999);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"took {watch.Elapsed}");
    }
}
