/*
 * Replaces the base screen's immediate animations with slides of a tween on the same object, which
 * animated transitions require. Each play-method picks a start and a target around the shown
 * position, and slide joins a finish handler and begins the tween. The handler leaves the event
 * again and calls the base did-method, which completes the transition.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tarnwick.Navigation;

/// <summary>A screen that slides by one screen width through its anchored-position tween: in from the right, out to the left, and back on a pop.</summary>
public class NavigationScreenTweened : NavigationScreen
{
    public enum MenuTweenOffset
    {
        ScreenWidthLeft = 0,
        ScreenWidthRight = 1,
    }

    protected TweenAnchoredPosition? myTween;
    public MenuTweenOffset StartOffset = MenuTweenOffset.ScreenWidthRight;
    public MenuTweenOffset EndOffset = MenuTweenOffset.ScreenWidthLeft;
    /// <summary>
    /// Read in OnEnable. Showing and unhiding activate the object before animating, so it is known
    /// when their slides are worked out.
    /// </summary>
    protected Vector2 shownPosition;

    RectTransform rect => (RectTransform)Transform;

    /// <summary>The main camera's view in pixels: twice the orthographic size times its pixels per unit, and the aspect's width.</summary>
    public static float ScreenWidth
    {
        get
        {
            var camera = Camera.Main;
            if (camera == null) return 0f;
            var pixelPerfect = camera.GetComponent<PixelPerfectCamera>();
            float ppu = pixelPerfect != null ? pixelPerfect.AssetsPixelsPerUnit : 1f;
            // An orthographic size of 5 at 16 pixels per unit gives a height of 160; a view ratio
            // of 1.5 then makes the width 240. Without a pixel-perfect camera the factor is 1, and
            // without a main camera the width is 0.
            float height = MathF.Round(2f * camera.OrthographicSize * ppu);
            return MathF.Round(camera.ViewRatio * height);
        }
    }

    static Vector2 offset(MenuTweenOffset which) => new(which == MenuTweenOffset.ScreenWidthLeft ? -ScreenWidth : ScreenWidth, 0f);

    protected override void OnEnable()
    {
        base.OnEnable();
        myTween = GetComponent<TweenAnchoredPosition>();
        shownPosition = rect.AnchoredPosition;
    }

    void slide(Vector2? placeAt, Vector2 target, Action<TweenBase> finished)
    {
        var tween = myTween;
        if (tween == null) return;
        // Without a start position the slide sets off from wherever the rect is now.
        if (placeAt is { } start) rect.AnchoredPosition = start;
        tween.To = new Vector3(target, 0f);
        // Joined before Begin, because a tween with no distance to cover can complete within that
        // call.
        tween.Completed.AddListener(finished);
        tween.Begin();
    }

    /// <summary>
    /// With a shown x of 0, a width of 240 and the default offsets, showing runs from 240 to 0,
    /// hiding from 0 to -240, unhiding from -240 to 0 and popping from 0 to 240.
    /// </summary>
    protected override void playShowAnimation() => slide(shownPosition + offset(StartOffset), shownPosition, showTweenDidFinish);

    protected override void playHideAnimation() => slide(null, rect.AnchoredPosition + offset(EndOffset), hideTweenDidFinish);

    protected override void playUnhideAnimation() => slide(shownPosition + offset(EndOffset), shownPosition, unhideTweenDidFinish);

    protected override void playPopAnimation() => slide(null, shownPosition + offset(StartOffset), popTweenDidFinish);

    protected virtual void showTweenDidFinish(TweenBase tween)
    {
        // All four transitions share one tween, so a handler left behind would also fire at the
        // end of the next slide. Leaving before didShow matters too, as its completion may start
        // another transition.
        tween.Completed.RemoveListener(showTweenDidFinish);
        didShow(true);
    }

    protected virtual void hideTweenDidFinish(TweenBase tween)
    {
        tween.Completed.RemoveListener(hideTweenDidFinish);
        didHide(true);
    }

    protected virtual void unhideTweenDidFinish(TweenBase tween)
    {
        tween.Completed.RemoveListener(unhideTweenDidFinish);
        didUnhide(true);
    }

    protected virtual void popTweenDidFinish(TweenBase tween)
    {
        tween.Completed.RemoveListener(popTweenDidFinish);
        didPop(true);
    }
}
