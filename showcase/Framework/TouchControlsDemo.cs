/*
 * Turns the state of the touch controls into knob positions and a zone colour each frame. Awake
 * switches on the global mouse-as-touch setting after saving its old value, which OnDestroy
 * restores. A swipe only sets a countdown; LateUpdate runs it down, picks the colour and passes
 * screen points to Place.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Tarnwick.Controls;

namespace Showcase;

/// <summary>
/// Shows the touch controls at work: a knob per stick at its origin plus its value, the touch area's knob at its pivot
/// plus its value, and the area flashing on an upward swipe. The mouse stands in for one finger.
/// </summary>
public class TouchControlsDemo : Behaviour
{
    public DualStickControls? Sticks;
    public TouchAreaControls? Area;
    public Transform? LeftKnob, RightKnob, AreaKnob;
    public SpriteRenderer? AreaZone;
    public Color ZoneColor = new(0.2f, 0.25f, 0.4f);
    public Color SwipeColor = new(0.5f, 0.9f, 0.6f);
    /// <summary>
    /// Unscaled seconds of swipe colour left; another swipe restarts it at 0.4 rather than adding
    /// to it.
    /// </summary>
    float flash;
    bool simulatedBefore;

    protected override void Awake()
    {
        simulatedBefore = Input.SimulateTouchWithMouse;
        Input.SimulateTouchWithMouse = true;
    }

    protected override void Start()
    {
        if (Area != null) Area.OnSwipe.AddListener(OnSwipe);
    }

    protected override void OnDestroy()
    {
        Input.SimulateTouchWithMouse = simulatedBefore;
        if (Area != null) Area.OnSwipe.RemoveListener(OnSwipe);
    }

    void OnSwipe(Vector2 direction, Vector2 offset) => flash = 0.4f;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (Sticks != null)
        {
            // A finger id of -1 means no finger holds the stick, and its knob is hidden.
            Place(camera, LeftKnob, Sticks.leftFingerId != -1, Sticks.LeftOrigin + Sticks.RawValueLeft * Sticks.LeftStickRadius);
            Place(camera, RightKnob, Sticks.rightFingerId != -1, Sticks.RightOrigin + Sticks.RawValueRight * Sticks.RightStickRadius);
        }
        if (Area != null)
        {
            var padded = Area.PaddedArea;
            var pivot = new Vector2(padded.X + padded.Width * Area.Pivot.X, padded.Y + padded.Height * Area.Pivot.Y);
            // The distance from pivot to edge differs by side. With a width of 400 and a pivot of
            // 0.25, a value of -1 moves the knob 100 left and +1 moves it 300 right, to the edge
            // either way.
            var reach = new Vector2(Area.RawValue.X < 0 ? padded.Width * Area.Pivot.X : padded.Width * (1 - Area.Pivot.X),
                Area.RawValue.Y < 0 ? padded.Height * Area.Pivot.Y : padded.Height * (1 - Area.Pivot.Y));
            Place(camera, AreaKnob, true, pivot + Area.RawValue * reach);
        }
        if (AreaZone != null)
        {
            flash = MathF.Max(0f, flash - Time.UnscaledDeltaTime);
            AreaZone.Color = flash > 0f ? SwipeColor : ZoneColor;
        }
    }

    static void Place(Camera camera, Transform? knob, bool shown, Vector2 screen)
    {
        if (knob == null) return;
        knob.GameObject.SetActive(shown);
        if (!shown) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 10f));
        // Only x and y of the converted point are kept; the knob stays on the z = 0 plane.
        knob.Position = new Vector3(world.X, world.Y, 0f);
    }
}
