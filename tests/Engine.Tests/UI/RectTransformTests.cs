/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into corners,
 * and that the authored numbers survive resizing, copying and loading. Rects are built in three
 * ways, in code through the UiFixture helpers, by Instantiate, and from JSON through
 * JsonSceneReader, and are compared with corners worked out by hand. Corners are world positions
 * with the origin at the bottom-left of the screen and y pointing up. Code-built tests first step
 * once with the canvas in place, then often read corners directly after a change, so a rect must
 * be up to date without another step.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests : UiFixture
{
    static object[] Row(params object[] values) => values;
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and all of it is multiplied by the canvas scale. At
    /// scale 2 the 800 × 600 screen is 400 × 300 units: the margins row is 360 × 240 around (190,
    /// 140), so it spans (10, 20) to (370, 260), which is (20, 40) to (740, 520) in pixels. After
    /// the resize the same row keeps its 20 and 40 pixel margins at the lower left.
    /// </summary>
    public static IEnumerable<object[]> Placements => new[]
    {
        // name, canvas scale, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta,
        // expected min/max on 800 × 600, expected min/max after the screen becomes 1000 × 500
        Row("stretched", 1f, V(0, 0), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, V(0, 0), V(800, 600), V(0, 0), V(1000, 500)),
        Row("stretched with margins at scale 2", 2f, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(-10, -10), V(-40, -60),
            V(20, 40), V(740, 520), V(20, 40), V(940, 420)),
        Row("top-right corner, pivot there", 1f, V(1, 1), V(1, 1), V(1, 1), V(-5, -5), V(100, 50),
            V(695, 545), V(795, 595), V(895, 445), V(995, 495)),
        Row("centre at scale 0.5", 0.5f, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), Vector2.Zero, V(10, 10),
            V(400, 300), V(405, 305), V(500, 250), V(505, 255)),
        Row("bottom strip", 1f, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 10), V(-100, 40),
            V(50, 10), V(750, 50), V(50, 10), V(950, 50)),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsFollowScreenAndScale(string name, float scale, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, Vector2 min, Vector2 max, Vector2 minAfter, Vector2 maxAfter)
    {
        var canvas = NewCanvas(scale: scale);
        Game.Step();
        var rt = Rect(canvas.Transform, name, anchorMin, anchorMax, pivot, position, size);
        var (a, b) = Corners(rt);
        Assert.Equal(min, a);
        Assert.Equal(max, b);

        // Changes both size and proportions, so a rect that mixed up width and height, or kept the
        // old canvas size, would show.
        Screen.SetVirtual(1000, 500);
        Game.Step();
        (a, b) = Corners(rt);
        Assert.Equal(minAfter, a);
        Assert.Equal(maxAfter, b);
        // The authored numbers stay what they were; only the derived rect moved.
        Assert.Equal(position, rt.AnchoredPosition);
        Assert.Equal(size, rt.SizeDelta);
    }

    public static IEnumerable<object[]> ChildPlacements()
    {
        // A 200 × 100 parent at the canvas centre (400, 300) with each pivot; each child's corners from the parent's
        // bottom-left, worked out by hand: anchors, pivot, anchored position, size -> min, max.
        var parentPivots = new[] { V(0, 1), V(0, 0), V(1, 1), V(0.5f, 0.5f) };
        var children = new[]
        {
            Row("top-left", V(0, 1), V(0, 1), V(0, 1), V(10, -20), V(50, 30), V(10, 50), V(60, 80)),
            Row("stretched inset", V(0, 0), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, V(-20, -40), V(10, 20), V(190, 80)),
            Row("bottom-right", V(1, 0), V(1, 0), V(1, 0), V(-5, 5), V(40, 20), V(155, 5), V(195, 25)),
            Row("top strip", V(0, 1), V(1, 1), V(0.5f, 1), V(0, -10), V(0, 24), V(0, 66), V(200, 90)),
            Row("centre, pivot bottom-left", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), Vector2.Zero, V(10, 10), V(100, 50), V(110, 60)),
        };
        // Crosses each parent pivot with each child, with the pivot put in front of the row to
        // match the test's first parameter. The expected corners are measured from the parent's
        // bottom-left, so one row serves all the pivots.
        foreach (var p in parentPivots)
            foreach (var c in children)
                yield return new object[] { p }.Concat(c).ToArray();
    }

    [Theory]
    [MemberData(nameof(ChildPlacements))]
    public void ChildrenSitInTheirParentWhateverItsPivot(Vector2 parentPivot, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, Vector2 min, Vector2 max)
    {
        var canvas = NewCanvas();
        Game.Step();
        var parent = Rect(canvas.Transform, "Parent", new(0.5f, 0.5f), new(0.5f, 0.5f), parentPivot, Vector2.Zero, new(200, 100));
        // The anchored position is zero, so the pivot point lies on the canvas centre: pivot (1,
        // 1) puts the bottom-left at (200, 200), pivot (0, 0) at (400, 300).
        var parentMin = V(400, 300) - parentPivot * V(200, 100);
        Assert.Equal((parentMin, parentMin + V(200, 100)), Corners(parent));

        // Built in code, in either order: child first then the parent's pivot, or the other way round.
        var child = Rect(parent, name, anchorMin, anchorMax, pivot, position, size);
        Assert.Equal((parentMin + min, parentMin + max), Corners(child));
        var late = Rect(canvas.Transform, "Late", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var lateChild = Rect(late, name, anchorMin, anchorMax, pivot, position, size);
        // Changing the pivot keeps the anchored position at zero, so the parent moves around its
        // pivot point; with (1, 1) its bottom-left goes from (300, 250) to (200, 200). The child
        // was placed before that and has to come along.
        late.Pivot = parentPivot;
        Assert.Equal((parentMin + min, parentMin + max), Corners(lateChild));
        // The corners were right before any step; a frame must not shift them either.
        Game.Step();
        Assert.Equal((parentMin + min, parentMin + max), Corners(child));
        Assert.Equal((parentMin + min, parentMin + max), Corners(lateChild));

        // Copies under the parent: of the live rect, and of a template read from a file.
        static string J(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]");
        var copy = (RectTransform)EngineObject.Instantiate(child.GameObject, parent).Transform;
        Assert.Equal((parentMin + min, parentMin + max), Corners(copy));
        // The doubled dollar sign leaves single braces as plain JSON and makes double braces the
        // holes. J formats with the invariant culture, since a decimal comma would break the
        // arrays.
        var template = JsonSceneReader.ReadTemplate($$"""
        { "format": "template/1", "objects": [ { "id": "root", "name": "Row", "rect": { "anchorMin": {{J(anchorMin)}}, "anchorMax": {{J(anchorMax)}}, "pivot": {{J(pivot)}}, "anchoredPosition": {{J(position)}}, "sizeDelta": {{J(size)}} } } ] }
        """, "row.tpl.json");
        // The copy goes under the parent whose pivot was changed late. That parent now covers the
        // same area as the first one, so the expected corners are unchanged.
        var row = (RectTransform)EngineObject.Instantiate(template, late).Transform;
        Assert.Equal((parentMin + min, parentMin + max), Corners(row));
        Game.Step();
        Assert.Equal((parentMin + min, parentMin + max), Corners(row));

        // Read from a scene file; an anchored position left out is zero, whatever the parent's pivot.
        var placed = position == Vector2.Zero ? "" : $", \"anchoredPosition\": {J(position)}";
        var json = $$"""
        { "format": "scene/1", "objects": [
          { "name": "Canvas", "rect": {}, "components": [ { "type": "Engine.UI.Drawing.Canvas" } ], "children": [
            { "name": "Parent", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": {{J(parentPivot)}}, "anchoredPosition": [0, 0], "sizeDelta": [200, 100] },
              "children": [ { "name": "Child", "rect": { "anchorMin": {{J(anchorMin)}}, "anchorMax": {{J(anchorMax)}}, "pivot": {{J(pivot)}}{{placed}}, "sizeDelta": {{J(size)}} } } ] } ] } ] }
        """;
        Game.LoadScene(new JsonText(json));
        Game.Step();
        var fileParent = (RectTransform)Game.Find("Canvas/Parent")!.Transform;
        var fileChild = (RectTransform)fileParent.Find("Child")!;
        // Checks the parent first, so that a misplaced parent is not mistaken for a fault in the
        // child.
        Assert.Equal((parentMin, parentMin + V(200, 100)), Corners(fileParent));
        Assert.Equal((parentMin + min, parentMin + max), Corners(fileChild));
        Assert.Equal(position, fileChild.AnchoredPosition);
    }

    /// <summary>
    /// Hands a JSON string to Game.LoadScene as a scene source: the roots are read from the text
    /// when CreateRoots is called, with no file on disk. The file name passed on is only a label
    /// for the reader.
    /// </summary>
    sealed class JsonText(string json) : SceneSource("FileRects", "scenes/FileRects")
    {
        protected internal override IReadOnlyList<GameObject> CreateRoots() => JsonSceneReader.ReadScene(json, "FileRects.scene.json");
    }

    sealed class SizeWatcher : Behaviour
    {
        /// <summary>
        /// Counts the callbacks, so a test can tell one notification from a repeated one.
        /// </summary>
        public int Changes;
        protected override void OnRectTransformDimensionsChange() => Changes++;
    }

    /// <summary>
    /// The watchers join after the first step, when the canvas already has its 800 × 600 size.
    /// Going to 1000 × 500 changes the canvas and the stretched panel, and each must be told
    /// exactly once although both width and height changed. The fixed box stays 10 × 10 and hears
    /// nothing; moving it later is not a change of dimensions.
    /// </summary>
    [Fact]
    public void ResizedRectsTellTheirBehaviours()
    {
        var canvas = NewCanvas();
        Game.Step();
        var panel = Rect(canvas.Transform, "Panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fixedBox = Box(canvas.Transform, "Fixed", Vector2.Zero, new(10, 10));
        var stretched = With<SizeWatcher>(panel);
        var still = With<SizeWatcher>(fixedBox);
        var onCanvas = canvas.GameObject.AddComponent<SizeWatcher>();
        Screen.SetVirtual(1000, 500);
        Game.Step();
        Assert.Equal(1, stretched.Changes);
        Assert.Equal(1, onCanvas.Changes);
        Assert.Equal(0, still.Changes);
        fixedBox.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(0, still.Changes);
    }

    /// <summary>
    /// On 800 × 600, offsets (10, 20) and (-30, -40) give corners (10, 20) and (770, 560). The size
    /// delta is the difference of the offsets, (-40, -60), and with a centred pivot the anchored
    /// position is their midpoint, (-10, -10). Setting one offset must therefore adjust both values
    /// and leave the opposite corner alone.
    /// </summary>
    [Fact]
    public void OffsetsAreTheCornersFromTheirAnchors()
    {
        var canvas = NewCanvas();
        Game.Step();
        var rt = Rect(canvas.Transform, "Panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal((new Vector2(10, 20), new Vector2(770, 560)), Corners(rt));
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        // A grandchild on the right edge follows its parent's resize.
        var child = Rect(rt, "Edge", new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(20, 0));
        // The parent's right edge moves from 770 to 670, and the 20 wide child ends there, from
        // 650 to 670, with its height still stretched from 20 to 560.
        rt.OffsetMax = new Vector2(-130, -40);
        Assert.Equal((new Vector2(650, 20), new Vector2(670, 560)), Corners(child));
        // The child is stretched vertically over 540, so SetSize has to take the anchor span into
        // account; storing 100 as the size delta would give 640.
        child.SetSize(RectAxis.Vertical, 100);
        Assert.Equal(100, child.Rect.Height);
    }

    [Fact]
    public void MovingTheLocalPositionMovesTheAnchoredPosition()
    {
        var canvas = NewCanvas();
        Game.Step();
        var rt = Box(canvas.Transform, "Box", new(10, 0), new(50, 50));
        rt.LocalPosition += new Vector3(5, 7, 0);
        Assert.Equal(new Vector2(15, 7), rt.AnchoredPosition);
        // The box is anchored at the canvas centre (400, 300), so world position (100, 100) reads
        // back as (-300, -200) from the anchor.
        rt.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(-300, -200), rt.AnchoredPosition);
    }

    /// <summary>
    /// Adding a RectTransform swaps out the object's plain Transform. The new one takes over the
    /// pose, the child, the parent and the place among the siblings (index 1, after First), while
    /// the old reference becomes a missing object that throws on reading and on writing.
    /// </summary>
    [Fact]
    public void AddingARectKeepsPoseChildrenAndPlace()
    {
        var parent = new GameObject("Parent");
        var first = new GameObject("First");
        var plain = new GameObject("Plain");
        var leaf = new GameObject("Leaf");
        first.Transform.SetParent(parent.Transform);
        plain.Transform.SetParent(parent.Transform);
        leaf.Transform.SetParent(plain.Transform);
        plain.Transform.LocalPosition = new Vector3(3, 4, 5);
        plain.Transform.LocalScale = new Vector3(2, 2, 1);
        var replaced = plain.Transform;

        var rt = plain.AddComponent<RectTransform>();
        Assert.Same(rt, plain.Transform);
        Assert.Throws<MissingObjectException>(() => replaced.LocalPosition);
        Assert.Throws<MissingObjectException>(() => replaced.LocalScale = Vector3.One);
        Assert.Same(rt, leaf.Transform.Parent);
        Assert.Equal(1, rt.GetSiblingIndex());
        Assert.Equal(new Vector3(3, 4, 5), rt.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        Assert.Same(rt, leaf.GetComponentInParent<RectTransform>());

        // Once the object has a RectTransform, a different kind of transform is refused instead of
        // replacing it.
        Assert.Throws<ArgumentException>(() => plain.AddComponent<OtherTransform>());
    }

    sealed class OtherTransform : Transform;

    /// <summary>
    /// Uses anchors, pivot, position and size that differ from one another, so a value copied into
    /// the wrong property would show. Equal corners follow because source and copy share a parent.
    /// </summary>
    [Fact]
    public void InstantiateCopiesTheRect()
    {
        var canvas = NewCanvas();
        Game.Step();
        var rt = Rect(canvas.Transform, "Source", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-20, 30));
        var copy = (RectTransform)EngineObject.Instantiate(rt.GameObject, canvas.Transform).Transform;
        Assert.Equal(rt.AnchorMin, copy.AnchorMin);
        Assert.Equal(rt.AnchorMax, copy.AnchorMax);
        Assert.Equal(rt.Pivot, copy.Pivot);
        Assert.Equal(rt.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(rt.SizeDelta, copy.SizeDelta);
        Assert.Equal(Corners(rt), Corners(copy));
    }

    /// <summary>
    /// The rect supplies x and y through its anchors and anchored position, while the depth comes
    /// from the third number of "pos". The objects are reached through the returned roots, because
    /// the scene loaded here is an empty one.
    /// </summary>
    [Fact]
    public void SceneFilesAuthorRects()
    {
        var json = """
        { "format": "scene/1", "objects": [
          { "id": "canvas", "name": "Canvas", "rect": {}, "components": [ { "type": "Engine.UI.Drawing.Canvas" } ], "children": [
            { "name": "Bar", "pos": [0, 0, 2], "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -4], "sizeDelta": [-8, 40] } } ] } ] }
        """;
        var roots = JsonSceneReader.ReadScene(json, "ui.scene.json");
        var scene = SceneBuilder.Create("Empty").Build();
        Game.LoadScene(scene);
        var bar = (RectTransform)roots[0].Transform.Find("Bar")!;
        Assert.Equal(new Vector2(0, -4), bar.AnchoredPosition);
        Assert.Equal(new Vector2(-8, 40), bar.SizeDelta);
        Assert.Equal(2, bar.LocalPosition.Z);

        // A misspelt key must stop the read, not be skipped, and the message has to name both the
        // file and the block so that the mistake can be found.
        var bad = json.Replace("\"sizeDelta\"", "\"sizeDeltaa\"");
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene(bad, "ui.scene.json"));
        Assert.Contains("ui.scene.json", ex.Message);
        Assert.Contains("rect", ex.Message);
    }

    /// <summary>
    /// The child's file entry leaves out both pivot and anchored position. With full stretch and a
    /// zero size delta its corners must equal the parent's, and the omitted position must read back
    /// as zero even when the parent's pivot is off-centre. PX and PY are swapped for numbers after
    /// the string is built, again with the invariant culture to keep the JSON valid.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void AStretchedChildInAFileFillsAParentWithAnyPivot(float pivotX, float pivotY)
    {
        var json = """
        { "format": "scene/1", "objects": [
          { "id": "canvas", "name": "Canvas", "rect": {}, "components": [ { "type": "Engine.UI.Drawing.Canvas" } ], "children": [
            { "name": "Back", "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [PX, PY], "anchoredPosition": [40, 0], "sizeDelta": [200, 18] },
              "children": [ { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] } ] } ] }
        """.Replace("PX", pivotX.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("PY", pivotY.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var roots = JsonSceneReader.ReadScene(json, "ui.scene.json");
        Game.LoadScene(SceneBuilder.Create("Empty").Build());
        var back = (RectTransform)roots[0].Transform.Find("Back")!;
        var fill = (RectTransform)back.Find("Fill")!;
        Assert.Equal(Vector2.Zero, fill.AnchoredPosition);
        Assert.Equal(Corners(back), Corners(fill));
    }

    [Fact]
    public void NonFiniteValuesAreRefusedAndNegativeSizesCollapse()
    {
        var canvas = NewCanvas();
        Game.Step();
        var rt = Box(canvas.Transform, "Box", Vector2.Zero, new(50, 50));
        // NaN is rejected at the assignment, before it can spread into the rects derived from this
        // one. A negative size, by contrast, is accepted and only shows its effect when drawing.
        Assert.Throws<ArgumentException>(() => rt.SizeDelta = new Vector2(float.NaN, 1));
        rt.SizeDelta = new Vector2(-50, 10);
        With<Image>(rt);
        Game.Step();
        // A rect turned inside out draws nothing rather than a flipped quad.
        Assert.Empty(UiDraws());
    }
}
