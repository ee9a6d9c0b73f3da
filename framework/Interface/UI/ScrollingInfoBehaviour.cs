using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// One floating text or icon: it starts 30 % larger at its position and shrinks to its size along a cos-half curve,
/// while it drifts by the configured distance and fades out along a cubic ease-out, both over the duration in real
/// time; then it reports back. The animation is stepped by the component itself, so a text in flight allocates nothing.
/// </summary>
public class ScrollingInfoBehaviour : Behaviour
{
    public CanvasGroup? canvasGroup;
    public TextLabel? textMesh;
    public Image? image;

    [NonSerialized] bool playing;
    [NonSerialized] float elapsed;
    [NonSerialized] ScrollingInfoConfig config;
    [NonSerialized] Vector2 start, target;
    [NonSerialized] Action<ScrollingInfoBehaviour, ScrollingInfoConfig>? onComplete;

    public bool Playing => playing;

    public void Show(ScrollingInfoConfig config, Action<ScrollingInfoBehaviour, ScrollingInfoConfig>? onComplete)
    {
        var direction = config.Direction switch
        {
            ScrollingInfoDirection.Up => new Vector2(0f, 1f),
            ScrollingInfoDirection.Down => new Vector2(0f, -1f),
            _ => Vector2.Zero,
        };
        this.config = config;
        this.onComplete = onComplete;
        start = config.Position;
        target = start + config.Distance * direction;
        ((RectTransform)Transform).AnchoredPosition = start;
        if (textMesh)
        {
            textMesh!.Color = config.Color;
            textMesh.Text = config.Content ?? "";
        }
        if (image) image!.Color = config.Color;
        SetAlpha(1f);
        elapsed = 0f;
        playing = true;
        // The first step already holds one frame's time, as the tweens' first step does.
        Advance(Time.UnscaledDeltaTime);
    }

    public void Hide() => SetAlpha(0f);

    protected override void Update()
    {
        if (playing) Advance(Time.UnscaledDeltaTime);
    }

    void Advance(float delta)
    {
        elapsed += delta;
        float duration = config.Duration;
        float x = duration > 0f ? elapsed / duration : 1f;
        bool done = x >= 1f;
        if (done) x = 1f;
        float shrink = MathF.Cos(MathF.PI * x / 2f);
        float u = 1f - x;
        float move = 1f - u * u * u;
        var rect = (RectTransform)Transform;
        rect.LocalScale = Vector3.One * (1f + 0.3f * shrink);
        rect.AnchoredPosition = start + (target - start) * move;
        SetAlpha(1f - move);
        if (!done) return;
        playing = false;
        SetAlpha(0f);
        onComplete?.Invoke(this, config);
    }

    void SetAlpha(float alpha)
    {
        if (canvasGroup) canvasGroup!.Alpha = alpha;
    }
}
