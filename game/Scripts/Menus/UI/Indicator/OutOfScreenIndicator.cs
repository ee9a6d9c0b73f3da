/*
 * Keeps one alpha and colour for the icon and the selected arrow, and fades both together. Config
 * resets the look, SelectArrow picks the arrow, and BlendIn and BlendOut each run a linear tween
 * whose steps go through SetAlpha. A blend starts from the alpha reached so far, so reversing
 * midway does not jump.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// One edge indicator: an icon and the arrow of one of eight directions (0 right, counter-clockwise to 7 down-right),
/// blended in and out on unscaled time.
/// </summary>
public class OutOfScreenIndicator : Behaviour
{
    public Image? Icon;
    public List<Image> Arrows = new();
    public float BlendDuration;
    Image? currentArrow;
    int currentDirection = -1;
    float currentAlpha;
    Color currentColor;
    Routine? blend;
    /// <summary>
    /// Built once and reused; they read blendFrom on each step, so it must be set before a blend
    /// starts and only one blend may run.
    /// </summary>
    readonly Action<float> blendInStep, blendOutStep;
    readonly Action blendOutDone;
    float blendFrom;

    public OutOfScreenIndicator()
    {
        blendInStep = t => SetAlpha(blendFrom + (1f - blendFrom) * t);
        blendOutStep = t => SetAlpha(blendFrom * (1f - t));
        blendOutDone = () =>
        {
            Visible = false;
            if (currentArrow != null) currentArrow.Enabled = false;
            currentArrow = null;
            // Back to -1, so that selecting the same direction again is not skipped as unchanged.
            currentDirection = -1;
        };
    }

    public bool Visible { get; private set; }
    public int CurrentDirection => currentDirection;
    public float Alpha => currentAlpha;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Parks the indicator out of sight with the kind's icon and colour, transparent.</summary>
    public void Config(IndicatorSettings settings, float blendDuration)
    {
        Transform.LocalPosition = new Vector3(-12345f, 0f, 0f);
        currentColor = settings.Color;
        currentColor.A = 0f;
        currentAlpha = 0f;
        Visible = false;
        if (Icon != null)
        {
            Icon.Sprite = settings.Icon;
            Icon.Color = currentColor;
        }
        BlendDuration = blendDuration;
    }

    public void BlendIn()
    {
        if (blend != null) StopRoutine(blend);
        Visible = true;
        blendFrom = currentAlpha;
        // The time shrinks with the distance left: from alpha 0.4 it takes 0.6 of BlendDuration,
        // which keeps the fade rate constant.
        blend = CoroutineTween.CoroutineLinear(this, (1f - blendFrom) * BlendDuration, blendInStep);
    }

    public void BlendOut()
    {
        // Does nothing without a selected arrow, so SelectArrow must have been given a valid
        // direction first.
        if (currentArrow == null) return;
        if (blend != null) StopRoutine(blend);
        blendFrom = currentAlpha;
        blend = CoroutineTween.CoroutineLinear(this, blendFrom * BlendDuration, blendOutStep, blendOutDone);
    }

    public void SelectArrow(int direction)
    {
        if (direction == currentDirection) return;
        if (currentArrow != null) currentArrow.Enabled = false;
        currentDirection = direction;
        // A direction outside the list leaves no arrow shown.
        currentArrow = direction >= 0 && direction < Arrows.Count ? Arrows[direction] : null;
        if (currentArrow == null) return;
        // The new arrow takes the current alpha, so a change of direction during a blend stays in
        // step with the icon.
        currentArrow.Color = currentColor;
        currentArrow.Enabled = true;
    }

    void SetAlpha(float alpha)
    {
        currentAlpha = alpha;
        currentColor.A = alpha;
        if (Icon != null) Icon.Color = currentColor;
        if (currentArrow != null) currentArrow.Color = currentColor;
    }
}
