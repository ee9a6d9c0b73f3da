using System.Numerics;
using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// A one-axis stick of the dual-stick controls that appears where the finger lands: the left one (<see cref="Left"/>)
/// vertical, extending upward from the finger and following the left stick's y; the right one horizontal, centred
/// on the finger and following the right stick's x. Hidden while paused, after the run and without the controls.
/// </summary>
public class ThumbStickUI : TouchStickUI
{
    public DualStickControls? Controls;
    public bool Left;

    DualStickControls? subscribed;
    readonly Action onLeftDown, onLeftUp, onRightDown, onRightUp;

    public ThumbStickUI()
    {
        onLeftDown = LeftDown;
        onLeftUp = () => { if (Left) Hide(); };
        onRightDown = RightDown;
        onRightUp = () => { if (!Left) Hide(); };
    }

    protected override void Start()
    {
        base.Start();
        Controls = EngineObject.FindObjectOfType<DualStickControls>(includeInactive: true);
        if (Controls != null)
        {
            subscribed = Controls;
            Controls.OnLeftDown.AddListener(onLeftDown);
            Controls.OnLeftUp.AddListener(onLeftUp);
            Controls.OnRightDown.AddListener(onRightDown);
            Controls.OnRightUp.AddListener(onRightUp);
        }
        if (Controls == null || !Controls.Enabled) Hide();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var controls = subscribed.OrNull();
        if (controls == null) return;
        controls.OnLeftDown.RemoveListener(onLeftDown);
        controls.OnLeftUp.RemoveListener(onLeftUp);
        controls.OnRightDown.RemoveListener(onRightDown);
        controls.OnRightUp.RemoveListener(onRightUp);
    }

    void LeftDown()
    {
        if (!Left || Controls == null) return;
        var area = OwnRectTransform;
        float scale = CanvasScale;
        var size = area.SizeDelta;
        // Rounded to the nearest integer, halves to even.
        size.Y = MathF.Round(Controls.LeftStickRadius / scale + stickSize.Y);
        area.SizeDelta = size;
        bounds = area.Rect.Size;
        var o = Controls.LeftOrigin;
        area.AnchoredPosition = new Vector2(o.X / scale, o.Y / scale + (bounds.Y - stickSize.Y) / 2f);
        UpdateKnob();
        Show();
    }

    void RightDown()
    {
        if (Left || Controls == null) return;
        var area = OwnRectTransform;
        float scale = CanvasScale;
        var size = area.SizeDelta;
        size.X = MathF.Round(Controls.RightStickRadius * 2f / scale) + stickSize.X;
        area.SizeDelta = size;
        bounds = area.Rect.Size;
        area.AnchoredPosition = Controls.RightOrigin / scale;
        UpdateKnob();
        Show();
    }

    protected override void Update() => UpdateKnob();

    void UpdateKnob()
    {
        if (Controls == null || stickTransform == null) return;
        stickTransform.AnchoredPosition = Left
            ? new Vector2(0f, (bounds.Y - stickSize.Y) * Math.Clamp(Controls.RawValueLeft.Y, 0f, 1f) + stickSize.Y * 0.5f)
            : new Vector2(MathF.Round((bounds.X - stickSize.X) * 0.5f * Controls.RawValueRight.X), 0f);
    }

    protected override void OnPause(bool paused, PauseEventType type)
    {
        if (paused) Hide();
    }

    protected override void OnStop() => Hide();
}
