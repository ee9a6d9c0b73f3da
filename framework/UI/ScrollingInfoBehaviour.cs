/*
 * Plays one floating text or icon per call of Show, which resets the colours, position and alpha
 * and then runs two tweens of the same length. One tween drives the scale, the other the position
 * and alpha.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// One floating text or icon: it starts 30 % larger at its position, shrinks to its size, drifts by the configured
/// distance and fades out on real time, then reports back.
/// </summary>
public class ScrollingInfoBehaviour : Behaviour
{
    public CanvasGroup? canvasGroup;
    public TextLabel? textMesh;
    public Image? image;

    public void Show(ScrollingInfoConfig config, Action<ScrollingInfoBehaviour, ScrollingInfoConfig>? onComplete)
    {
        // A direction other than Up or Down gives zero, so the item fades in place.
        var direction = config.Direction switch
        {
            ScrollingInfoDirection.Up => new Vector2(0f, 1f),
            ScrollingInfoDirection.Down => new Vector2(0f, -1f),
            _ => Vector2.Zero,
        };
        var start = config.Position;
        var target = start + config.Distance * direction;
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = start;
        if (textMesh)
        {
            textMesh!.Color = config.Color;
            textMesh.Text = config.Content ?? "";
        }
        if (image) image!.Color = config.Color;
        SetAlpha(1f);
        // Routines left from an earlier Show would go on writing to the same transform.
        StopAllRoutines();
        // A v of 1 gives scale 1.3, and 0 gives 1.
        StartRoutine(CoroutineTween.CosHalf(config.Duration, v => rect.LocalScale = Vector3.One * (1f + 0.3f * v)));
        CoroutineTween.CoroutineCubicOut(this, config.Duration, v =>
        {
            rect.AnchoredPosition = start + (target - start) * v;
            SetAlpha(1f - v);
        }, () =>
        {
            // Alpha reaches 0 before the callback, which therefore receives an invisible item.
            SetAlpha(0f);
            onComplete?.Invoke(this, config);
        });
    }

    public void Hide() => SetAlpha(0f);

    void SetAlpha(float alpha)
    {
        if (canvasGroup) canvasGroup!.Alpha = alpha;
    }
}
