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

    // Pending parts of a collection: the frame of a deferred base collection, the end of the own sound (game time),
    // and the frame from which the collect animation is checked for its end (0 or below: none).
    int collectOnFrame;
    double soundUntil = -1d;
    int animationCheckFrom;
    int collectAnimationHash;
    CollectableInfo? sessionRecord;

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
        if (RecordedInSession) sessionRecord = info;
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

    protected virtual void onCollect(Vector2? impactVelocity) => collect();

    /// <summary>The base collection, which every kind ends with: record, then sound and animation, then removal. The
    /// waits are deadlines and state checks ticked each frame, so collecting allocates nothing.</summary>
    protected void collect()
    {
        if (GameControllerBase.IsGameOver) return;
        collectAnimationFinished = !HasAnimation(collectAnimation);
        soundFinished = audioSource != null && collectSound == null;
        addToSessionVolatile();
        if (collectAnimationFinished && soundFinished) remove();
        else if (soundFinished) playCollectAnimation();
        else
        {
            playSound();
            if (!collectAnimationFinished) playCollectAnimation();
            else if (!soundFinished) Transform.Position = OutOfSight;
        }
    }

    /// <summary>The base collection on the next frame (kinds whose effect settles first).</summary>
    protected void collectNextFrame() => collectOnFrame = Time.FrameCount + 1;

    void playSound()
    {
        if (collectSound != null && audioSource != null)
        {
            audioSource.PlayOneShot(collectSound);
            soundUntil = Time.GameTimeAsDouble + collectSound.Length;
            return;
        }
        if (collectSound != null) AudioSourceCache.OneShotSound(Transform.Position, collectSound, 1f, 1f);
        else
        {
            var p = Transform.Position;
            SoundsLibrary.OneShotSoloSound(new Vector2(p.X, p.Y), collectSoundType, 0.5f, false);
        }
        soundFinished = true;
        if (collectAnimationFinished) remove();
    }

    void playCollectAnimation()
    {
        animator!.Play(collectAnimation, 0, 0f);
        collectAnimationHash = Animator.Hash(collectAnimation);
        animationCheckFrom = Math.Max(1, Time.FrameCount);
    }

    protected override void Update()
    {
        if (collectOnFrame > 0 && Time.FrameCount >= collectOnFrame)
        {
            collectOnFrame = 0;
            collect();
        }
        if (soundUntil >= 0d && Time.GameTimeAsDouble >= soundUntil)
        {
            soundUntil = -1d;
            soundFinished = true;
            if (collectAnimationFinished) remove();
        }
    }

    protected override void LateUpdate()
    {
        // After the frame's animation step, as a wait until the end of the frame would check.
        if (animationCheckFrom > 0 && Time.FrameCount >= animationCheckFrom)
        {
            if (animator == null) animationCheckFrom = 0;
            else if (AnimatorHelper.checkStateFinished(animator, 0, collectAnimationHash))
            {
                animationCheckFrom = 0;
                collectAnimationFinished = true;
                if (soundFinished) remove();
            }
        }
    }

    /// <summary>Upgrade parts and energy cells always, other kinds only with a unique id.</summary>
    bool RecordedInSession => this is UpgradePartCollectable or EnergyCellCollectable || !string.IsNullOrEmpty(uniqueId);

    /// <summary>Records the item in the session while one runs (the record is made on the first frame).</summary>
    protected void addToSessionVolatile()
    {
        if (!RecordedInSession) return;
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        session?.AddCollectable(Record);
    }

    /// <summary>The item's record: the one made on its first frame while its id is unchanged, else a fresh one.</summary>
    public CollectableInfo Record => sessionRecord != null && sessionRecord.UniqueId == uniqueId ? sessionRecord : info;

    protected void remove()
    {
        collectOnFrame = 0;
        soundUntil = -1d;
        animationCheckFrom = 0;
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
