/*
 * Cross-fades sprites, calls a method on an object found by name, and collects input toggle
 * groups; the three classes work independently. The cycler's coroutine lives from enable to
 * disable, fading each sprite in on the front image and then handing it to the back one. The
 * connection does its lookup only when fired.
 */
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>Cross-fades its front image through a list of sprites, one every <see cref="interval"/> seconds of real time.</summary>
public class ImageCycler : Behaviour
{
    public Image? frontImage;
    public Image? backImage;
    public List<Sprite> cycleImages = new();
    public float interval = 1.5f;
    public float fadeDuration = 0.5f;
    public int currentIndex;
    Routine? cycle;

    public int CurrentIndex => currentIndex;

    protected override void Start()
    {
        if (cycleImages.Count > 0) currentIndex = Rng.Range(0, cycleImages.Count);
    }

    protected override void OnEnable() => cycle = StartRoutine(run());

    protected override void OnDisable()
    {
        if (cycle != null) StopRoutine(cycle);
        cycle = null;
    }

    System.Collections.IEnumerator run()
    {
        while (true)
        {
            // The fade adds to this wait: with the defaults a round takes about 2 s, 1.5 waiting
            // and 0.5 fading.
            yield return new WaitSeconds(interval, unscaled: true);
            if (cycleImages.Count == 0 || frontImage == null) continue;
            frontImage.Color = new Color(1f, 1f, 1f, 0f);
            // Wraps at the end of the list: with 3 sprites, index 2 is followed by 0.
            currentIndex = (currentIndex + 1) % cycleImages.Count;
            frontImage.Sprite = cycleImages[currentIndex];
            yield return CoroutineTween.Linear(fadeDuration, t => frontImage.Color = new Color(1f, 1f, 1f, t), null, unscaled: true);
            // The back takes over the sprite before the front is cleared, so the picture stays
            // visible during the next wait.
            if (backImage != null) backImage.Sprite = frontImage.Sprite;
            frontImage.Sprite = null;
            frontImage.Color = new Color(0f, 0f, 0f, 0f);
        }
    }
}

/// <summary>Sends <see cref="MethodName"/> to the active object named <see cref="Target"/>, found on the first use.</summary>
public class UITItemLateConnection : Behaviour
{
    public string Target = "";
    public string MethodName = "";
    GameObject? target;

    public void Fire()
    {
        // A failed lookup leaves the field null, so the next call searches again.
        if (target == null) target = GameObject.Find(Target);
        if (target == null || string.IsNullOrEmpty(MethodName)) return;
        // Components lacking a parameterless instance method of that name are skipped; non-public
        // methods count too.
        foreach (var component in target.GetComponents<Component>())
            component.GetType().GetMethod(MethodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(component, null);
    }
}

/// <summary>Gathers the input-scheme toggle groups below it on its first frame.</summary>
public class InputDeviceChangeHandler : Behaviour
{
    public List<InputDeviceToggleGroup> toggleGroups = new();

    protected override void Start() => toggleGroups = [.. GetComponentsInChildren<InputDeviceToggleGroup>(includeInactive: true)];
}
