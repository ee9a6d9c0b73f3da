using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The touch area's graphic: laid over the controls' screen area, its knob moving inside the padded
/// <see cref="StickBounds"/> with the raw value; it appears on the first touch and stays. Hidden while paused,
/// after the run and without enabled controls.
/// </summary>
public class TouchAreaUI : TouchStickUI
{
    public TouchAreaControls? Controls;
    public RectTransform? StickBounds;

    TouchAreaControls? subscribed;
    readonly Action onPress;
    readonly Action<Vector2, Vector2> onInput;

    public TouchAreaUI()
    {
        onPress = Press;
        onInput = (_, _) => UpdateKnob();
    }

    protected override void Start()
    {
        base.Start();
        if (Controls == null) Controls = EngineObject.FindObjectOfType<TouchAreaControls>(includeInactive: true);
        if (Controls == null)
        {
            Hide();
            return;
        }
        subscribed = Controls;
        Controls.OnDown.AddListener(onPress);
        Controls.OnInput.AddListener(onInput);
        if (StickBounds != null)
        {
            StickBounds.AnchorMin = Controls.BottomLeftAreaPadding;
            StickBounds.AnchorMax = Vector2.One - Controls.TopRightAreaPadding;
            StickBounds.OffsetMin = Vector2.Zero;
            StickBounds.OffsetMax = Vector2.Zero;
        }
        if (!Controls.Enabled) Hide();
        UpdateBounds();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var controls = subscribed.OrNull();
        if (controls == null) return;
        controls.OnDown.RemoveListener(onPress);
        controls.OnInput.RemoveListener(onInput);
    }

    /// <summary>The area's anchors follow the controls' screen area.</summary>
    void UpdateBounds()
    {
        if (Controls == null) return;
        var area = OwnRectTransform;
        var r = Controls.RelativeArea;
        area.AnchorMin = new Vector2(r.X, r.Y);
        area.AnchorMax = new Vector2(r.X + r.Width, r.Y + r.Height);
        bounds = area.Rect.Size;
    }

    void Press()
    {
        UpdateBounds();
        UpdateKnob();
        Show();
    }

    void UpdateKnob()
    {
        if (Controls == null || stickTransform == null || StickBounds == null) return;
        var size = StickBounds.Rect.Size;
        var raw = Controls.RawValue;
        stickTransform.AnchoredPosition = new Vector2(size.X * 0.5f * raw.X, size.Y * raw.Y);
    }

    protected override void OnPause(bool paused, PauseEventType type)
    {
        if (paused) Hide();
    }

    protected override void OnStop() => Hide();
}
