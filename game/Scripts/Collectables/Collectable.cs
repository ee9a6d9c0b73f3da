using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// The base of every pickup. A collector calls <see cref="Collect"/> once; the kind applies its effect, the item is
/// recorded in the run's session (upgrade parts and energy cells always, the rest only with a unique id), its sound
/// and collect animation play, then it is removed (destroyed, or handed back through <see cref="DoneCollecting"/>).
/// An item with a unique id already confirmed by an earlier run hides itself on its first frame. After the run is
/// over a touched item is marked collected but applies nothing.
/// </summary>
public class Collectable : Behaviour
{
    public static readonly Vector3 OutOfSight = new(-10000f, -10000f, 0f);

    public AudioClip? collectSound;
    public AudioSource? audioSource;
    public SoundsLibrary.Type collectSoundType = SoundsLibrary.Type.None;
    [Serialize] protected string uniqueId = "";
    public CollectableType collectableType;
    public LayerMask CollectorMask;
    public Animator? animator;
    public string collectAnimation = "";
    public string spawnAnimation = "";
    public string idleAnimation = "idle";
    [NonSerialized] public bool collectAnimationFinished;
    [NonSerialized] public bool soundFinished;
    [NonSerialized] public bool collected;
    /// <summary>Called instead of destroying the object when the collection ends (set by pools).</summary>
    [NonSerialized] public Action? DoneCollecting;

    public string UniqueId { get => uniqueId; set => uniqueId = value ?? ""; }

    /// <summary>The record of this item as it enters the session.</summary>
    public virtual CollectableInfo info => new() { CollectableType = collectableType, UniqueId = uniqueId };

    bool HasAnimation(string state) => animator != null && animator.HasController && !string.IsNullOrEmpty(state);

    protected override void Start()
    {
        var found = MainController.Progress?.CurrentProgress?.CollectedStoryCollectables;
        if (!string.IsNullOrEmpty(uniqueId) && found != null && found.Contains(uniqueId))
        {
            GameObject.SetActive(false);
            return;
        }
        setup();
        if (HasAnimation(spawnAnimation)) StartRoutine(spawn());
    }

    IEnumerator spawn()
    {
        yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator!, spawnAnimation, 0, 0f);
        if (!collected && HasAnimation(idleAnimation)) animator!.Play(idleAnimation);
    }

    protected virtual void setup() { }

    /// <summary>The one entry to collection; an item is collected at most once.</summary>
    public void Collect(Vector2? impactVelocity)
    {
        if (collected) return;
        collected = true;
        onCollect(impactVelocity);
    }

    protected virtual void onCollect(Vector2? impactVelocity)
    {
        if (GameControllerBase.IsGameOver) return;
        collectAnimationFinished = !HasAnimation(collectAnimation);
        soundFinished = audioSource != null && collectSound == null;
        addToSessionVolatile();
        if (collectAnimationFinished && soundFinished) remove();
        else if (soundFinished) StartRoutine(playCollectAnimation());
        else
        {
            StartRoutine(playSound());
            if (!collectAnimationFinished) StartRoutine(playCollectAnimation());
            else if (!soundFinished) Transform.Position = OutOfSight;
        }
    }

    IEnumerator playSound()
    {
        if (collectSound != null && audioSource != null)
        {
            audioSource.PlayOneShot(collectSound);
            yield return Wait.Seconds(collectSound.Length);
        }
        else if (collectSound != null) AudioSourceCache.OneShotSound(Transform.Position, collectSound, 1f, 1f);
        else
        {
            var p = Transform.Position;
            SoundsLibrary.OneShotSoloSound(new Vector2(p.X, p.Y), collectSoundType, 0.5f, false);
        }
        soundFinished = true;
        if (collectAnimationFinished) remove();
    }

    IEnumerator playCollectAnimation()
    {
        yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator!, collectAnimation, 0, 0f);
        collectAnimationFinished = true;
        if (soundFinished) remove();
    }

    /// <summary>Upgrade parts and energy cells always, other kinds only with a unique id, while a session runs.</summary>
    protected void addToSessionVolatile()
    {
        bool always = this is UpgradePartCollectable or EnergyCellCollectable;
        if (!always && string.IsNullOrEmpty(uniqueId)) return;
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        session?.AddCollectable(info);
    }

    protected void remove()
    {
        var done = DoneCollecting;
        if (done != null)
        {
            DoneCollecting = null;
            done();
        }
        else Destroy(GameObject);
    }

    protected bool InMask(LayerMask mask, int layer) => (mask.Value & (1 << layer)) != 0;

    /// <summary>An authoring aid: a fresh story id.</summary>
    public void generateUUID() => uniqueId = ShortGUID.Generate();
}
