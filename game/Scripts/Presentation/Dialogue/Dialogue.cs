/*
 * Runs a two-sided conversation one line at a time. Show stores the options, dresses both sides
 * and hands over to the base class, which calls OnInit if the box is closed, plays the entrance
 * through OnShow, reveals the text and waits for the reader. The options sit in nextOptions until
 * present starts and in previousOptions afterwards; label and RemoveAfter read whichever is set,
 * so the options must be stored before the base sequence begins. Remove clears both, which makes
 * the following line a first line again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Audio;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// The dialogue box with a portrait on each side: the speaking side slides in and lights up, the other dims and
/// steps back (or leaves when it is not in the conversation), the text panel flips in for the first line, and a line
/// can chatter with slices of a sample. The portraits' on-screen places are taken once, at the first initialisation.
/// </summary>
public class Dialogue : DialogueBase
{
    public float AnimationDuration = 0.3f;
    public Color projectorActiveColor = new(1f, 1f, 1f, 1f);
    public Color projectorPassiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color portraitActiveColor = new(1f, 1f, 1f, 1f);
    public Color portraitPassiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color portraitTextColor = new(1f, 1f, 1f, 1f);
    public Color projectorTextColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Added on the left and subtracted on the right, so a negative value moves a listener outwards
    /// on either side: -10 shifts the left portrait by -10 and the right one by +10.
    /// </summary>
    public float disabledOffsetHorizontal = -10f;
    public RectTransform? TextContainer;
    public RectTransform? leftPortrait;
    public TextLabel? leftText;
    public Image? leftPortraitImage;
    public Image? leftProjectorImage;
    public RectTransform? rightPortrait;
    public TextLabel? rightText;
    public Image? rightPortraitImage;
    public Image? rightProjectorImage;
    public AudioSource? audioSource;

    Vector2 startLeftPosition, leftOutPosition;
    float leftWidth;
    Vector2 startRightPositon, rightOutPosition;
    float rightWidth;
    bool positionsTaken;
    DialogueOptions? previousOptions;
    DialogueOptions? nextOptions;
    SlicedAudioClip? currentChatter;

    /// <summary>
    /// Throws before the first line and again once Remove has begun, because neither field then
    /// holds options.
    /// </summary>
    DialogueOptions currentOptions => nextOptions ?? previousOptions ?? throw new InvalidOperationException("No options set");

    public Vector2 LeftOnScreen => startLeftPosition;
    public Vector2 LeftOffScreen => leftOutPosition;
    public Vector2 RightOnScreen => startRightPositon;
    public Vector2 RightOffScreen => rightOutPosition;

    public override bool RemoveAfter
    {
        get => currentOptions.RemoveAfter;
        // The options are a struct inside a nullable, so a changed copy is written back. With no
        // options set, the value is dropped.
        set
        {
            if (nextOptions is { } next) nextOptions = next with { RemoveAfter = value };
            else if (previousOptions is { } previous) previousOptions = previous with { RemoveAfter = value };
        }
    }

    public override TextLabel? label => currentOptions.ActiveCharacter == DialogueCharacter.Right ? rightText : leftText;

    /// <summary>Presents the line on its sides, then shows its text until it has been read.</summary>
    public IEnumerator Show(DialogueOptions options)
    {
        // Must come first: the base Show reads label at once, and label picks its side from these
        // options.
        nextOptions = options;
        bool right = options.ActiveCharacter == DialogueCharacter.Right;
        var speaking = image(right, options.ActiveCharacterOptions.IsProjector);
        var listening = image(!right, options.PassiveCharacterOptions.IsProjector);
        setSprite(speaking, options.ActiveCharacterOptions.Sprite);
        setSprite(listening, options.PassiveCharacterOptions.Sprite);
        var speakingText = right ? rightText : leftText;
        var listeningText = right ? leftText : rightText;
        if (speakingText != null)
        {
            speakingText.GameObject.SetActive(true);
            speakingText.Color = textColor(options.ActiveCharacterOptions);
        }
        if (listeningText != null)
        {
            listeningText.GameObject.SetActive(false);
            listeningText.Color = textColor(options.PassiveCharacterOptions);
        }
        yield return Show(options.Text);
        // Reached only after the text has been read, and after the removal too when RemoveAfter
        // holds.
        currentChatter?.Stop();
    }

    /// <summary>Stops the chatter; the box stays as it is.</summary>
    public void Stop() => currentChatter?.Stop();

    Image? image(bool right, bool projector) => right ? (projector ? rightProjectorImage : rightPortraitImage) : (projector ? leftProjectorImage : leftPortraitImage);

    static void setSprite(Image? image, Sprite? sprite)
    {
        // A missing sprite keeps the current one, and an unchanged sprite skips the resize to
        // native size.
        if (image == null || sprite == null || image.Sprite == sprite) return;
        image.Sprite = sprite;
        image.SetPixelsPerUnitAwareNativeSize();
    }

    Color textColor(CharacterOptions options) =>
        options.TextColor != new Color(0f, 0f, 0f, 0f) ? options.TextColor : options.IsProjector ? projectorTextColor : portraitTextColor;

    protected override void OnInit()
    {
        base.OnInit();
        // Taken only once, since later openings find the portraits where Remove left them, off
        // screen, and would record that as their resting place.
        if (!positionsTaken)
        {
            positionsTaken = true;
            if (leftPortrait != null)
            {
                startLeftPosition = leftPortrait.AnchoredPosition;
                leftWidth = leftPortrait.Rect.Width;
            }
            if (rightPortrait != null)
            {
                startRightPositon = rightPortrait.AnchoredPosition;
                rightWidth = rightPortrait.Rect.Width;
            }
            // One portrait width to the outside at the resting height: with a width of 400 and a
            // resting place of (20, 5), the left portrait goes to (-400, 5).
            leftOutPosition = new Vector2(-leftWidth, startLeftPosition.Y);
            rightOutPosition = new Vector2(rightWidth, startRightPositon.Y);
        }
        if (leftPortrait != null) leftPortrait.AnchoredPosition = leftOutPosition;
        if (rightPortrait != null) rightPortrait.AnchoredPosition = rightOutPosition;
        // Turned edge-on, the panel stays unseen until present flips it in.
        if (TextContainer != null) TextContainer.LocalEulerAngles = new Vector3(90f, 0f, 0f);
    }

    protected override IEnumerator OnShow()
    {
        // Read from nextOptions before present moves it. This is not an iterator, so the chatter
        // starts as soon as the method is called, ahead of the slide.
        currentChatter = nextOptions?.SlicedChatter;
        if (currentChatter != null && audioSource != null) currentChatter.PlayRandom(audioSource, nextOptions!.Value.RandomPitch);
        return present();
    }

    IEnumerator present()
    {
        var options = currentOptions;
        // Starting from the current positions lets a line continue from wherever the previous one
        // left the portraits.
        Vector2 leftFrom = leftPortrait != null ? leftPortrait.AnchoredPosition : default;
        Vector2 rightFrom = rightPortrait != null ? rightPortrait.AnchoredPosition : default;
        // Both targets default to the resting place; only the listener's is replaced below, so the
        // speaker always comes fully in.
        Vector2 leftTo = startLeftPosition, rightTo = startRightPositon;
        bool leftSpeaks = options.ActiveCharacter == DialogueCharacter.Left;
        bool projector = options.ActiveCharacterOptions.IsProjector;
        var speaking = leftSpeaks ? switchTo(leftPortraitImage, leftProjectorImage, projector) : switchTo(rightPortraitImage, rightProjectorImage, projector);
        var listening = leftSpeaks ? activeOf(rightPortraitImage, rightProjectorImage) : activeOf(leftPortraitImage, leftProjectorImage);
        var speakingTo = projector ? projectorActiveColor : portraitActiveColor;
        // Stays null when the listener leaves, so its colour is not touched while it slides out.
        Color? listeningTo = null;
        var otherSide = leftSpeaks ? DialogueCharacter.Right : DialogueCharacter.Left;
        // Tests the listener's flag: with the left side speaking, Both (6 & 4 = 4) keeps the right
        // portrait, while Left (2 & 4 = 0) sends it out.
        bool listenerPresent = (options.Characters & otherSide) == otherSide && options.Characters != DialogueCharacter.None;
        bool listenerIsProjector = listening != null && (listening == rightProjectorImage || listening == leftProjectorImage);
        if (leftSpeaks)
        {
            if (listenerPresent)
            {
                rightTo = startRightPositon - new Vector2(disabledOffsetHorizontal, 0f);
                listeningTo = listenerIsProjector ? projectorPassiveColor : portraitPassiveColor;
            }
            else rightTo = rightOutPosition;
        }
        else
        {
            if (listenerPresent)
            {
                leftTo = startLeftPosition + new Vector2(disabledOffsetHorizontal, 0f);
                listeningTo = listenerIsProjector ? projectorPassiveColor : portraitPassiveColor;
            }
            else leftTo = leftOutPosition;
        }
        Color speakingFrom = speaking != null ? speaking.Color : speakingTo;
        Color listeningFrom = listening != null ? listening.Color : default;
        // Must be read before the next line overwrites previousOptions; null here means the box
        // has just opened and the panel still has to flip in.
        bool wasShown = previousOptions != null;
        previousOptions = nextOptions;
        nextOptions = null;
        float t = 0f;
        while (true)
        {
            // Cubic ease-out: halfway through the duration v is 1 - 0.5³ = 0.875. The lower bound
            // keeps the division away from zero.
            float v = 1f - MathF.Pow(1f - GameMath.Clamp01(t / MathF.Max(AnimationDuration, 1e-4f)), 3f);
            if (speaking != null) speaking.Color = Color.Lerp(speakingFrom, speakingTo, v);
            if (listening != null && listeningTo is { } lt) listening.Color = Color.Lerp(listeningFrom, lt, v);
            if (leftPortrait != null) leftPortrait.AnchoredPosition = Vector2.Lerp(leftFrom, leftTo, v);
            if (rightPortrait != null) rightPortrait.AnchoredPosition = Vector2.Lerp(rightFrom, rightTo, v);
            if (!wasShown && TextContainer != null) TextContainer.LocalEulerAngles = new Vector3((v - 1f) * 90f, 0f, 0f);
            // Checked after the values are applied, so the frame that passes the duration still
            // sets the end state with v at 1.
            if (t >= AnimationDuration) break;
            yield return null;
            // Unscaled time keeps the slide running while the game's time scale is 0.
            t += Time.UnscaledDeltaTime;
        }
    }

    static Image? switchTo(Image? portrait, Image? projector, bool useProjector)
    {
        // Only one of the side's two images stays active, which is what activeOf later relies on
        // to find it.
        portrait.OrNull()?.GameObject.SetActive(!useProjector);
        projector.OrNull()?.GameObject.SetActive(useProjector);
        return useProjector ? projector : portrait;
    }

    static Image? activeOf(Image? portrait, Image? projector) =>
        portrait != null && portrait.GameObject.ActiveSelf ? portrait : projector != null && projector.GameObject.ActiveSelf ? projector : null;

    protected override void OnSkipped() => currentChatter?.Stop();

    protected override void OnTextCompleted() => currentChatter?.Stop();

    public override IEnumerator Remove()
    {
        // Cleared before the slide, so label and RemoveAfter throw from here until another line is
        // shown; the base class has already read RemoveAfter by then.
        previousOptions = null;
        nextOptions = null;
        Vector2 leftFrom = leftPortrait != null ? leftPortrait.AnchoredPosition : default;
        Vector2 rightFrom = rightPortrait != null ? rightPortrait.AnchoredPosition : default;
        float t = 0f;
        while (true)
        {
            float v = 1f - MathF.Pow(1f - GameMath.Clamp01(t / MathF.Max(AnimationDuration, 1e-4f)), 3f);
            if (leftPortrait != null) leftPortrait.AnchoredPosition = Vector2.Lerp(leftFrom, leftOutPosition, v);
            if (rightPortrait != null) rightPortrait.AnchoredPosition = Vector2.Lerp(rightFrom, rightOutPosition, v);
            if (TextContainer != null) TextContainer.LocalEulerAngles = new Vector3(v * 90f, 0f, 0f);
            if (t >= AnimationDuration) break;
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        // Comes last because it deactivates the object and gives the input back, which would cut
        // the exit short.
        yield return base.Remove();
    }
}
