using System.Collections;
using System.Numerics;
using Engine;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// Slides a banner in for every completed achievement, one after another, on platforms whose achievement service
/// shows none of its own: in over <see cref="AnimationDuration"/> (cubic out), <see cref="VisibleMilliseconds"/>
/// in view, out again (cubic in), all on real time. Lives on the game hub, so it outlasts scene loads.
/// </summary>
public class AchievementPresenter : Behaviour
{
    public AchievementToast? Toast;
    public float AnimationDuration = 0.7f;
    public int VisibleMilliseconds = 2000;
    public Vector2 toastStartPosition;
    public float movementDelta = 25f;
    public bool isSetup;
    readonly Queue<Achievement> achievementsQueue = new();
    bool working;
    Tarnwick.AchievementController? subscribed;
    readonly Action<Achievement> onCompleted;

    public AchievementPresenter() => onCompleted = completed;

    /// <summary>Completions waiting for their banner, the one on screen excluded.</summary>
    public int Queued => achievementsQueue.Count;

    /// <summary>A banner is being shown.</summary>
    public bool Working => working;

    protected override void Start()
    {
        if (isSetup) return;
        StartRoutine(subscribe());
    }

    IEnumerator subscribe()
    {
        var setup = PlatformServices.WaitForSetup();
        while (!setup.IsCompleted) yield return null;
        if (platformShowsAchievements) yield break;
        if (Transform.Parent == null) KeepAcrossLoads(GameObject);
        var controller = Tarnwick.AchievementController.Instance;
        if (controller == null) yield break;
        controller.AchivementCompleted += onCompleted;
        subscribed = controller;
    }

    static bool platformShowsAchievements => PlatformServices.Instance != null && PlatformServices.Achievement.PlatformSupportsAchievements;

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.AchivementCompleted -= onCompleted;
        subscribed = null;
    }

    void completed(Achievement achievement)
    {
        if (platformShowsAchievements) return;
        achievementsQueue.Enqueue(achievement);
        if (!working) StartRoutine(worker());
    }

    /// <summary>Stores the banner's anchored position as where it rests.</summary>
    public void updateStartPosition()
    {
        if (Toast != null && Toast.Rect is { } rect) toastStartPosition = rect.AnchoredPosition;
    }

    IEnumerator worker()
    {
        working = true;
        while (achievementsQueue.Count > 0)
        {
            var achievement = achievementsQueue.Dequeue();
            var toast = Toast.OrNull();
            if (toast != null) toast.Refresh(achievement);
            var rect = toast != null ? toast.Rect : null;
            float deltaY = -(rect != null ? rect.Rect.Height : 0f) - movementDelta;
            for (float t = 0f; t < AnimationDuration; t += Time.UnscaledDeltaTime)
            {
                place(toastStartPosition.Y + deltaY * cubicOut(t / AnimationDuration));
                yield return null;
            }
            place(toastStartPosition.Y + deltaY);
            yield return new WaitSeconds(VisibleMilliseconds / 1000f, unscaled: true);
            for (float t = 0f; t < AnimationDuration; t += Time.UnscaledDeltaTime)
            {
                place(toastStartPosition.Y + deltaY - deltaY * cubicIn(t / AnimationDuration));
                yield return null;
            }
            place(toastStartPosition.Y);
        }
        working = false;
    }

    void place(float y)
    {
        var toast = Toast.OrNull();
        if (toast != null && toast.Rect is { } rect) rect.AnchoredPosition = new Vector2(toastStartPosition.X, y);
    }

    static float cubicOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    static float cubicIn(float t) => t * t * t;
}
