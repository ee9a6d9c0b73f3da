/*
 * Assembles UI hierarchies in code and returns the component that the caller goes on to configure.
 * CreateRect makes and parents a bare rect, CreateImage and CreateLabel put a graphic on one, and
 * the control builders nest those parts, add the behaviour component and hand it references to
 * them. Placement relies on anchors: along an axis where the anchors span the parent, SizeDelta is
 * the difference from the parent's size, so negative values are margins; where they meet, it is
 * the size itself. Nothing is remembered between calls, so each call builds a fresh hierarchy.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Drawing;
using Engine.UI.Events;
using Engine.UI.Layouts;

namespace Engine.UI.Controls;

/// <summary>
/// Builds the standard controls as live objects, wired the way the controls expect (a slider's fill and handle,
/// a scroll view's viewport, mask, content and scrollbar, a dropdown's caption and template). Sprites are optional:
/// without one a part is a plain rectangle of its colour. Sizes are canvas units.
/// </summary>
public static class UIControls
{
    /// <summary>
    /// Face backs buttons, toggle boxes and dropdowns, Ink colours text and handles, and Accent
    /// colours slider fills and checkmarks. The values are copied into graphics as they are built.
    /// </summary>
    public static readonly Color Face = new(0.22f, 0.27f, 0.42f);
    public static readonly Color Ink = new(0.93f, 0.95f, 1f);
    public static readonly Color Accent = new(0.95f, 0.76f, 0.3f);

    /// <summary>An overlay canvas scaled to a reference resolution (halfway between width and height), with a raycaster.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        // The render mode is not set here, so it stays at the enum's first value,
        // ScreenSpaceOverlay.
        var go = new GameObject(name, typeof(Canvas), typeof(CanvasScaler), typeof(CanvasRaycaster));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ByScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.Match = 0.5f;
        return canvas;
    }

    /// <summary>
    /// CreateCanvas does not call this, so an interface that needs input has to create its event
    /// system separately.
    /// </summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem") =>
        new GameObject(name, typeof(EventSystem), typeof(UIInputModule)).GetComponent<EventSystem>()!;

    /// <summary>A rect under the parent: centred at a position with a size, or stretched over the parent when size is null.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 position = default, Vector2? size = null)
    {
        // The cast holds because the object is created with a RectTransform as its transform.
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        // Without a size the position is ignored too, since Stretch centres the rect on its
        // parent.
        if (size is Vector2 s)
        {
            rt.SizeDelta = s;
            rt.AnchoredPosition = position;
        }
        else Stretch(rt);
        return rt;
    }

    /// <summary>
    /// Overwrites anchors, pivot, position and size, so any placement of the rect's own must come
    /// after this call.
    /// </summary>
    public static void Stretch(RectTransform rt, float inset = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        // The inset comes off both sides of each axis: an inset of 6 in a 32 by 32 parent gives
        // -12, leaving 20 by 20.
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color, Vector2 position = default, Vector2? size = null)
    {
        var image = CreateRect(parent, name, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is sliced so its edges keep their thickness when the rect is
        // resized; a null or borderless one is drawn simply.
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        return image;
    }

    public static TextLabel CreateLabel(Transform parent, string name, string text, float fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter,
        Vector2 position = default, Vector2? size = null)
    {
        var label = CreateRect(parent, name, position, size).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Ink;
        // Text ignores the pointer, so a press on a caption reaches the graphic behind it.
        label.RaycastTarget = false;
        return label;
    }

    public static Button CreateButton(Transform parent, string name, string text, Sprite? sprite = null, Vector2 position = default, Vector2? size = null)
    {
        // A null size is replaced before it reaches CreateRect, so an unsized button is 240 by 56
        // instead of filling its parent.
        var image = CreateImage(parent, name, sprite, Face, position, size ?? new Vector2(240, 56));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateLabel(image.Transform, "Text", text);
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string name, string text, Sprite? box = null, Sprite? check = null, Vector2 position = default, Vector2? size = null)
    {
        var root = CreateRect(parent, name, position, size ?? new Vector2(240, 40));
        var background = CreateImage(root, "Background", box, Face);
        var bg = background.RectTransform;
        // The box was created stretched, so both anchors move to the middle of the left edge
        // before it gets a fixed size. At 32 wide and centred on 18, it spans 2 to 34 across the
        // row.
        bg.AnchorMin = new Vector2(0, 0.5f);
        bg.AnchorMax = new Vector2(0, 0.5f);
        bg.SizeDelta = new Vector2(32, 32);
        bg.AnchoredPosition = new Vector2(18, 0);
        var mark = CreateImage(bg, "Checkmark", check, Accent);
        Stretch(mark.RectTransform, 6);
        var label = CreateLabel(root, "Label", text, 22, TextAnchor.MiddleLeft);
        // Moves only the left edge, starting the text 12 units past the box's right edge at 34.
        label.RectTransform.OffsetMin = new Vector2(46, 0);
        // The whole row takes the click, the text too.
        label.RaycastTarget = true;
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = mark;
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name, Sprite? sprite = null, Sprite? knob = null, Vector2 position = default, Vector2? size = null)
    {
        var root = CreateRect(parent, name, position, size ?? new Vector2(240, 24));
        var track = CreateImage(root, "Background", sprite, new Color(0.12f, 0.14f, 0.22f));
        Stretch(track.RectTransform);
        // Takes 6 units off the top and bottom, so the default 24-high slider shows a 12-high
        // track.
        track.RectTransform.SizeDelta = new Vector2(0, -12);
        var fillArea = CreateRect(root, "Fill Area");
        fillArea.SizeDelta = new Vector2(-20, -12);
        var fill = CreateImage(fillArea, "Fill", sprite, Accent);
        Stretch(fill.RectTransform);
        var handleArea = CreateRect(root, "Handle Slide Area");
        // The area stops 10 units short of each end, half the handle's width. A handle centred on
        // either end of it is therefore flush with the slider's edge: on a 240-wide slider its
        // centre runs from 10 to 230.
        handleArea.SizeDelta = new Vector2(-20, 0);
        var handle = CreateImage(handleArea, "Handle", knob ?? sprite, Ink);
        // The height of 0 follows the area's height, while 20 is added to whatever width the
        // horizontal anchors span.
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    public static Scrollbar CreateScrollbar(Transform parent, string name, SliderDirection direction, Sprite? sprite = null)
    {
        // The bar starts at 20 by 200 whatever its direction; the caller places and resizes it, as
        // CreateScrollView does.
        var root = CreateImage(parent, name, sprite, new Color(0.12f, 0.14f, 0.22f), default, new Vector2(20, 200));
        var area = CreateRect(root.Transform, "Sliding Area");
        area.SizeDelta = new Vector2(-4, -4);
        var handle = CreateImage(area, "Handle", sprite, Ink);
        Stretch(handle.RectTransform);
        var bar = root.GameObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = handle;
        bar.HandleRect = handle.RectTransform;
        bar.Direction = direction;
        return bar;
    }

    /// <summary>A vertical list: a masked viewport, content laid out top-down that grows with its items, and a scrollbar on the right.</summary>
    public static ScrollView CreateScrollView(Transform parent, string name, Sprite? sprite = null, Vector2 position = default, Vector2? size = null)
    {
        var frame = CreateImage(parent, name, sprite, new Color(0.1f, 0.12f, 0.2f, 0.95f), position, size ?? new Vector2(320, 300));
        var viewport = CreateRect(frame.Transform, "Viewport");
        // Leaves 6 units at the left, top and bottom and 30 at the right for the scrollbar. In the
        // default 320-wide frame the viewport is 284 wide, shifted left by 12, and spans 6 to 290.
        viewport.SizeDelta = new Vector2(-36, -12);
        viewport.AnchoredPosition = new Vector2(-12, 0);
        viewport.GameObject.AddComponent<RectClip>();
        var content = CreateRect(viewport, "Content", Vector2.Zero, new Vector2(0, 0));
        // Anchors and pivot sit on the viewport's top edge, so added height extends downwards and
        // the first item stays at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 6;
        group.ChildForceExpandHeight = false;
        // The layout group reports the height its items need and the fitter applies it, which is
        // why SizeDelta can start at zero. Three 40-high items need 132 with the two gaps, plus
        // any padding.
        content.GameObject.AddComponent<ContentFitter>().VerticalFit = ContentFitter.FitMode.PreferredSize;
        // Parented to the frame, not the viewport, because the viewport's clip would cut it away.
        var bar = CreateScrollbar(frame.Transform, "Scrollbar", SliderDirection.BottomToTop, sprite);
        var brt = bar.RectTransform;
        brt.AnchorMin = new Vector2(1, 0);
        brt.AnchorMax = new Vector2(1, 1);
        brt.Pivot = new Vector2(1, 0.5f);
        brt.SizeDelta = new Vector2(20, -12);
        brt.AnchoredPosition = new Vector2(-6, 0);
        var view = frame.GameObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Viewport = viewport;
        view.Horizontal = false;
        view.VerticalScrollbar = bar;
        return view;
    }

    /// <summary>A dropdown with a caption and a hidden template list of toggle items under it.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Sprite? sprite = null, Sprite? check = null,
        Vector2 position = default, Vector2? size = null)
    {
        var face = CreateImage(parent, name, sprite, Face, position, size ?? new Vector2(240, 48));
        var caption = CreateLabel(face.Transform, "Label", "", 22, TextAnchor.MiddleLeft);
        // Keeps the caption clear of the arrow: on a 240-wide face the text runs from 14 to 204
        // and the arrow from 210 to 234.
        caption.RectTransform.OffsetMin = new Vector2(14, 0);
        caption.RectTransform.OffsetMax = new Vector2(-36, 0);
        CreateLabel(face.Transform, "Arrow", "v", 22, TextAnchor.MiddleCenter, new Vector2(-18, 0), new Vector2(24, 24)).RectTransform
            .AnchorMin = new Vector2(1, 0.5f);
        // Looked up by the name given to the label above, so the two strings must match.
        var arrow = (RectTransform)face.Transform.Find("Arrow")!;
        arrow.AnchorMax = new Vector2(1, 0.5f);

        var template = CreateImage(face.Transform, "Template", sprite, new Color(0.12f, 0.15f, 0.26f));
        var trt = template.RectTransform;
        // Hangs the list from the face's bottom edge, 2 units below it and equally wide, with the
        // pivot on top so its height extends downwards.
        trt.AnchorMin = new Vector2(0, 0);
        trt.AnchorMax = new Vector2(1, 0);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.AnchoredPosition = new Vector2(0, -2);
        trt.SizeDelta = new Vector2(0, 160);
        var viewport = CreateRect(trt, "Viewport");
        viewport.SizeDelta = new Vector2(-8, -8);
        viewport.GameObject.AddComponent<RectClip>();
        var content = CreateRect(viewport, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // One row high, matching the single item; the 152-high viewport shows just over four rows
        // of 36.
        content.SizeDelta = new Vector2(0, 36);
        var item = CreateRect(content, "Item");
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = new Vector2(1, 1);
        item.Pivot = new Vector2(0.5f, 1);
        item.SizeDelta = new Vector2(0, 36);
        item.AnchoredPosition = Vector2.Zero;
        var itemBackground = CreateImage(item, "Item Background", null, Face);
        var itemCheck = CreateImage(item, "Item Checkmark", check, Accent, Vector2.Zero, new Vector2(18, 18));
        // Pinned to the row's left edge, the 18-wide mark spans 7 to 25, ahead of the label at 34.
        itemCheck.RectTransform.AnchorMin = itemCheck.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        itemCheck.RectTransform.AnchoredPosition = new Vector2(16, 0);
        var itemLabel = CreateLabel(item, "Item Label", "", 20, TextAnchor.MiddleLeft);
        itemLabel.RectTransform.OffsetMin = new Vector2(34, 0);
        var itemToggle = item.GameObject.AddComponent<Toggle>();
        itemToggle.TargetGraphic = itemBackground;
        itemToggle.Graphic = itemCheck;
        // An inactive object is skipped along with its children when the canvas mesh is built, so
        // the template and its sample row are not drawn.
        template.GameObject.SetActive(false);

        var dropdown = face.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.Template = trt;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        // Options are added last, once the template, caption and item text are assigned.
        dropdown.AddOptions(options);
        return dropdown;
    }
}
