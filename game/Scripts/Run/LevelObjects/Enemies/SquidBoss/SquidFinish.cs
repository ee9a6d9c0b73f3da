using System.Collections;
using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>The closing scene's short sequence: the squid explodes and shakes while the screen fades in from black, then dies away.</summary>
public class SquidFinish : Behaviour
{
    public const float DieDelay = 2f;

    public ImageFader? fadeFromBlack;
    public RandomPitchSound? explosionSound;
    public SoundClip? soundDie;
    public GameObject? squid;

    public bool Done { get; private set; }

    protected override void Start() => InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);

    /// <summary>Hands the finish routine to <paramref name="returnIEnumerator"/>, which runs it.</summary>
    public void StartAnimation(Action<IEnumerator> returnIEnumerator) => returnIEnumerator(finish());

    IEnumerator finish()
    {
        explosionSound.OrNull()?.Play();
        if (fadeFromBlack != null) yield return fadeFromBlack.Fade();
        yield return Wait.Seconds(DieDelay);
        explosionSound.OrNull()?.Stop();
        soundDie.OrNull()?.Play();
        var shaker = squid != null ? squid.GetComponent<Shaker2D>() : null;
        if (shaker != null) shaker.StopShake();
        Done = true;
    }
}
