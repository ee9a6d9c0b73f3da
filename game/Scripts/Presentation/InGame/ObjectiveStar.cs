using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;

/// <summary>
/// One star of the results: hidden, shown at once with the normal or the hard-mode sprite, or popped in from ten
/// times its size with its sound, its callback running when the scale tween has settled.
/// </summary>
public class ObjectiveStar : Behaviour
{
    public const float PopScale = 10f;

    public Color GreyColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Image? Sprite;
    public TweenScaleRectTransform? Tween;
    public AudioSource? AudioSource;
    public Sprite? defaultStarSprite;
    public Sprite? hardModeStarSprite;
    RectTransform? spriteRectTransform;
    Action? didAnimateInCallback;
    TweenScaleRectTransform? listened;
    readonly Action<TweenBase> tweenDone;

    public ObjectiveStar() => tweenDone = _ => animatedIn();

    void animatedIn()
    {
        var callback = didAnimateInCallback;
        didAnimateInCallback = null;
        callback?.Invoke();
    }

    /// <summary>The star's image is shown.</summary>
    public bool Shown => Sprite != null && Sprite.Enabled;

    public RectTransform? SpriteRectTransform => spriteRectTransform;

    protected override void Start()
    {
        if (Sprite != null) spriteRectTransform = Sprite.RectTransform;
        if (Tween != null)
        {
            // The results show while the game clock stands.
            Tween.ScaledTime = false;
            listened = Tween;
            Tween.Completed.AddListener(tweenDone);
        }
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.Completed.RemoveAllListeners();
        didAnimateInCallback = null;
    }

    public void AnimateIn(Action? completedCallback)
    {
        didAnimateInCallback = completedCallback;
        if (Sprite != null)
        {
            Sprite.Enabled = true;
            Sprite.Transform.LocalScale = new Vector3(PopScale, PopScale, PopScale);
        }
        if (AudioSource != null) AudioSource.Play();
        if (Tween != null && Tween.GameObject.ActiveInHierarchy)
        {
            Tween.ScaledTime = false;
            Tween.Begin();
        }
        else animatedIn();
    }

    public void MakeInvis()
    {
        if (Sprite != null) Sprite.Enabled = false;
    }

    public void SetHardMode(bool hardMode)
    {
        if (Sprite != null) Sprite.Sprite = hardMode ? hardModeStarSprite : defaultStarSprite;
    }

    public void GreyOut()
    {
        if (Sprite != null) Sprite.Color = GreyColor;
    }
}
