/*
 * Turns raw touches into two stick values, down, up and input events, and swipes. Start fixes the
 * ratio-dependent settings, the pixel sizes and the curves; after that Update reads the touches
 * each frame and routes them by phase to Began, UpdateStick or Release. A side belongs to one
 * finger from its landing until its release, and the finger id of -1 marks it free. Left and Right
 * wrap the fields of a side in a Stick, so the shared methods write straight into this component.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.UI.Events;

namespace Tarnwick.Controls;

/// <summary>
/// Two virtual sticks on the left and right of the screen, each started by a finger landing in its zone (below
/// <see cref="AreaHeight"/>, within <see cref="AreaWidth"/> of its edge; the middle column starts nothing), with its
/// origin where the finger landed or at a fixed point; a quick long enough lift is a swipe. Positions are screen
/// pixels from the bottom left.
/// </summary>
public class DualStickControls : Behaviour
{
    /// <summary>
    /// Tested only when a finger lands: a finger that already holds a stick keeps it while sliding
    /// over the interface.
    /// </summary>
    public bool CanvasBlocksTouchBegan = true;
    public DirectionalControlBias LeftStickBias;
    public bool NormalizeLeftStick;
    public bool NormalizeRightStick;
    /// <summary>
    /// A fraction of the shorter screen side: 0.2 on a 1920 x 1080 screen gives a radius of 216
    /// pixels.
    /// </summary>
    public float LeftStickRelativeRadius = 0.2f;
    public List<CameraOverride> overridesLeft = new();
    public float RightStickRelativeRadius = 0.2f;
    public List<CameraOverride> overridesRight = new();
    public DirectionalControlBias RightStickBias;

    /// <summary>
    /// The raw values are the deflection before the response curve, within -1 to 1 per axis; the
    /// others are the same deflection after it. Release sets both to zero.
    /// </summary>
    public Vector2 ValueLeft, RawValueLeft, ValueRight, RawValueRight;

    public float swipeDistanceThreshold = 0.1f;
    public List<CameraOverride> swipeDistanceOverrides = new();
    public float swipeDurationThreshold = 0.2f;
    /// <summary>
    /// Derived by ApplyOrientation from swipeDistanceThreshold, so a value set by hand is
    /// overwritten at start and at each change of orientation.
    /// </summary>
    public float swipeDistanceThresholdPixel;

    /// <summary>
    /// The width of each zone as a fraction of the screen. At 0.5 the zones meet in the middle;
    /// above that they overlap, and Began tests the left one first.
    /// </summary>
    public float AreaWidth = 0.5f;
    public float AreaHeight = 0.8f;

    public float LeftStickRadius { get; private set; }
    public float RightStickRadius { get; private set; }

    /// <summary>
    /// A fixed origin survives the release. With the relative flag it is computed from the relative
    /// origin and the current screen size, so it follows a change of resolution.
    /// </summary>
    public bool FixedLeftOrigin, UseLeftRelativeOrigin;
    public Vector2 LeftRelativeOrigin, LeftOrigin, LeftTouchPosition;
    public float leftTouchStartTimestamp;
    public int leftFingerId = -1;

    public bool FixedRightOrigin, UseRightRelativeOrigin;
    public Vector2 RightRelativeOrigin, RightOrigin, RightTouchPosition;
    public float rightTouchStartTimestamp;
    public int rightFingerId = -1;

    public SceneEvent OnLeftDown = new(), OnLeftUp = new(), OnRightDown = new(), OnRightUp = new();
    // A side that never started has nothing to release: no up event before the first finger.
    public bool leftUpEventCalled = true, rightUpEventCalled = true;
    /// <summary>
    /// Input events carry the shaped value, then the raw one; swipe events carry the direction,
    /// then the offset in pixels.
    /// </summary>
    public InputEvent OnLeftInput = new(), OnRightInput = new(), OnLeftSwipe = new(), OnRightSwipe = new();

    public bool isLandscape;
    ControlBiasFunction leftXBias = ControlBiasFunctions.ControlBiasFunctionLinear, leftYBias = ControlBiasFunctions.ControlBiasFunctionLinear;
    ControlBiasFunction rightXBias = ControlBiasFunctions.ControlBiasFunctionLinear, rightYBias = ControlBiasFunctions.ControlBiasFunctionLinear;
    /// <summary>
    /// Set last in Start, so Update never works with radii or curves that are not ready, even if
    /// GetFunction throws.
    /// </summary>
    bool started;
    readonly List<UIHit> hits = new();

    public bool HasInput => leftFingerId != -1 || rightFingerId != -1;

    /// <exception cref="ArgumentException">A bias is none of the enumeration's values.</exception>
    protected override void Start()
    {
        // The overrides must come before ApplyOrientation, which derives the pixel sizes from the
        // fields they replace.
        var size = TouchScreen.Size;
        float ratio = CameraOverride.ScreenRatio((int)size.X, (int)size.Y);
        ApplyOverride(overridesLeft, ratio, ref LeftStickRelativeRadius);
        ApplyOverride(overridesRight, ratio, ref RightStickRelativeRadius);
        ApplyOverride(swipeDistanceOverrides, ratio, ref swipeDistanceThreshold);
        ApplyOrientation(size);
        leftXBias = ControlBiasFunctions.GetFunction(LeftStickBias.x);
        leftYBias = ControlBiasFunctions.GetFunction(LeftStickBias.y);
        rightXBias = ControlBiasFunctions.GetFunction(RightStickBias.x);
        rightYBias = ControlBiasFunctions.GetFunction(RightStickBias.y);
        started = true;
    }

    static void ApplyOverride(List<CameraOverride> overrides, float ratio, ref float field)
    {
        float value = CameraOverride.Lookup(overrides, ratio);
        // Zero counts as no override and leaves the configured value standing.
        if (value != 0f) field = value;
    }

    void ApplyOrientation(Vector2 size)
    {
        // A square screen counts as portrait. The shorter side is the measure, so turning the same
        // screen keeps the sizes in pixels.
        isLandscape = size.Y < size.X;
        float shorter = MathF.Min(size.X, size.Y);
        swipeDistanceThresholdPixel = swipeDistanceThreshold * shorter;
        LeftStickRadius = LeftStickRelativeRadius * shorter;
        RightStickRadius = RightStickRelativeRadius * shorter;
    }

    protected override void Update()
    {
        if (!started) return;
        var size = TouchScreen.Size;
        if ((size.Y < size.X) != isLandscape) ApplyOrientation(size);

        var touches = Input.Touches;
        // Without touches both sides are released in each frame, which also frees a finger that
        // vanished without an Ended phase. The UpCalled flag keeps the events from repeating, and
        // no swipe is raised here.
        if (touches.Count == 0)
        {
            Release(Left(), swipe: false);
            Release(Right(), swipe: false);
            return;
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            // Other phases change nothing, so a finger held still keeps the last stick value.
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Began(touch, size);
                    break;
                case TouchPhase.Moved:
                    if (touch.FingerId == leftFingerId) UpdateStick(Left(), touch.Position, size);
                    else if (touch.FingerId == rightFingerId) UpdateStick(Right(), touch.Position, size);
                    break;
                case TouchPhase.Ended:
                    if (touch.FingerId == leftFingerId) Release(Left(), swipe: true);
                    else if (touch.FingerId == rightFingerId) Release(Right(), swipe: true);
                    break;
            }
        }
    }

    void Began(Touch touch, Vector2 size)
    {
        var p = touch.Position;
        if (p.Y > AreaHeight * size.Y) return;
        if (CanvasBlocksTouchBegan && OverInterface(p)) return;
        // A side that already has a finger ignores further ones. Both comparisons are strict, so
        // with a width of 0.5 a touch at exactly half the screen starts neither side.
        if (p.X < AreaWidth * size.X)
        {
            if (leftFingerId == -1) StartSide(Left(), touch, size);
        }
        else if (p.X > (1f - AreaWidth) * size.X)
        {
            if (rightFingerId == -1) StartSide(Right(), touch, size);
        }
    }

    bool OverInterface(Vector2 position)
    {
        var events = EventSystem.Current;
        if (events == null) return false;
        events.RaycastAll(position, hits);
        bool any = hits.Count > 0;
        // The list is reused between calls and emptied here so that it holds no interface objects
        // until the next raycast.
        hits.Clear();
        return any;
    }

    void StartSide(Stick side, Touch touch, Vector2 size)
    {
        // The side is marked as held before the down event, so handlers already see the finger in
        // HasInput, and the next release raises its up event.
        side.UpCalled = false;
        side.Finger = touch.FingerId;
        if (side.Fixed)
        {
            // A relative origin of (0.25, 0.5) on 1920 x 1080 becomes (480, 540). The finger may
            // land away from it, so the stick deflects at once.
            if (side.UseRelative) side.Origin = side.RelativeOrigin * size;
            side.Down.Invoke();
            UpdateStick(side, touch.Position, size);
        }
        else
        {
            // The origin is the landing point, so the deflection is zero and no input event is due
            // until the finger moves. The relative form is stored too, as UpdateStick may read
            // that one.
            side.RelativeOrigin = touch.Position / size;
            side.Origin = touch.Position;
            side.TouchPosition = touch.Position;
            side.StartTime = TouchScreen.RealTime;
            side.Down.Invoke();
        }
    }

    static void UpdateStick(Stick side, Vector2 p, Vector2 size)
    {
        var origin = side.UseRelative ? side.RelativeOrigin * size : side.Origin;
        var d = p - origin;
        float r = side.Radius;
        // With a radius of 250 and an offset of (300, 400), normalizing scales the length from 500
        // to 250 and gives raw (0.6, 0.8). Clamping per axis gives (1, 1), so diagonals can be
        // longer than 1.
        if (side.Normalize)
        {
            float length = d.Length();
            if (length > r) d *= r / length;
        }
        else d = new Vector2(Math.Clamp(d.X, -r, r), Math.Clamp(d.Y, -r, r));
        // Stores the real position, not the limited one, so a swipe can be longer than the stick
        // radius.
        side.TouchPosition = p;
        // Guards the division: a zero radius gives a centred stick instead of NaN.
        var raw = r > 0f ? d / r : Vector2.Zero;
        side.Raw = raw;
        side.Value = new Vector2(side.XBias(raw.X), side.YBias(raw.Y));
        side.Input.Invoke(side.Value, raw);
    }

    void Release(Stick side, bool swipe)
    {
        // Must run before the origin is cleared below, since the offset is measured from it. A
        // threshold of 0.1 on a shorter side of 1080 asks for at least 108 pixels.
        if (swipe && TouchScreen.RealTime - side.StartTime <= swipeDurationThreshold)
        {
            var offset = side.TouchPosition - side.Origin;
            if (offset.Length() >= swipeDistanceThresholdPixel) side.Swipe.Invoke(TouchScreen.Direction(offset), offset);
        }
        if (!side.Fixed)
        {
            side.Origin = Vector2.Zero;
            side.RelativeOrigin = Vector2.Zero;
        }
        side.Value = Vector2.Zero;
        side.Raw = Vector2.Zero;
        side.Finger = -1;
        // Raises the up event and a closing zero input once per hold. The finger and values are
        // reset beforehand, so handlers see the side as free.
        if (!side.UpCalled)
        {
            side.Up.Invoke();
            side.UpCalled = true;
            side.Input.Invoke(Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>
    /// Built anew for each use: state goes in by reference, while radius, curves and events are
    /// copied as they are now. Do not keep one across ApplyOrientation.
    /// </summary>
    Stick Left() => new(ref FixedLeftOrigin, ref UseLeftRelativeOrigin, ref LeftRelativeOrigin, ref LeftOrigin, ref LeftTouchPosition,
        ref leftTouchStartTimestamp, ref leftFingerId, ref leftUpEventCalled, ref ValueLeft, ref RawValueLeft,
        LeftStickRadius, NormalizeLeftStick, leftXBias, leftYBias, OnLeftDown, OnLeftUp, OnLeftInput, OnLeftSwipe);

    Stick Right() => new(ref FixedRightOrigin, ref UseRightRelativeOrigin, ref RightRelativeOrigin, ref RightOrigin, ref RightTouchPosition,
        ref rightTouchStartTimestamp, ref rightFingerId, ref rightUpEventCalled, ref ValueRight, ref RawValueRight,
        RightStickRadius, NormalizeRightStick, rightXBias, rightYBias, OnRightDown, OnRightUp, OnRightInput, OnRightSwipe);

    /// <summary>One side's fields, so both sides run the same code.</summary>
    readonly ref struct Stick
    {
        /// <summary>
        /// References to the component's fields: the setters below write through them even though
        /// the struct is readonly, and being a ref struct it cannot be stored on the heap.
        /// </summary>
        readonly ref bool fixedOrigin;
        readonly ref bool useRelative;
        readonly ref Vector2 relativeOrigin;
        readonly ref Vector2 origin;
        readonly ref Vector2 touchPosition;
        readonly ref float startTime;
        readonly ref int finger;
        readonly ref bool upCalled;
        readonly ref Vector2 shaped;
        readonly ref Vector2 raw;

        public Stick(ref bool fixedOrigin, ref bool useRelative, ref Vector2 relativeOrigin, ref Vector2 origin, ref Vector2 touchPosition,
            ref float startTime, ref int finger, ref bool upCalled, ref Vector2 shaped, ref Vector2 raw,
            float radius, bool normalize, ControlBiasFunction xBias, ControlBiasFunction yBias,
            SceneEvent down, SceneEvent up, InputEvent input, InputEvent swipe)
        {
            // Binds the reference itself; without ref on the right the line would assign through a
            // reference not yet bound.
            this.fixedOrigin = ref fixedOrigin;
            this.useRelative = ref useRelative;
            this.relativeOrigin = ref relativeOrigin;
            this.origin = ref origin;
            this.touchPosition = ref touchPosition;
            this.startTime = ref startTime;
            this.finger = ref finger;
            this.upCalled = ref upCalled;
            this.shaped = ref shaped;
            this.raw = ref raw;
            Radius = radius;
            Normalize = normalize;
            XBias = xBias;
            YBias = yBias;
            Down = down;
            Up = up;
            Input = input;
            Swipe = swipe;
        }

        public bool Fixed => fixedOrigin;
        public bool UseRelative => useRelative;
        public Vector2 RelativeOrigin { get => relativeOrigin; set => relativeOrigin = value; }
        public Vector2 Origin { get => origin; set => origin = value; }
        public Vector2 TouchPosition { get => touchPosition; set => touchPosition = value; }
        public float StartTime { get => startTime; set => startTime = value; }
        public int Finger { get => finger; set => finger = value; }
        public bool UpCalled { get => upCalled; set => upCalled = value; }
        public Vector2 Value { get => shaped; set => shaped = value; }
        public Vector2 Raw { get => raw; set => raw = value; }
        public float Radius { get; }
        public bool Normalize { get; }
        public ControlBiasFunction XBias { get; }
        public ControlBiasFunction YBias { get; }
        public SceneEvent Down { get; }
        public SceneEvent Up { get; }
        public InputEvent Input { get; }
        public InputEvent Swipe { get; }
    }
}
