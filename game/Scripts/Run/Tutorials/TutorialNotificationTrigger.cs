using System.Collections;
using Engine;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// A stage's tutorial notification: once the stage is ready the controls go to the interface, and after
/// <see cref="waitDuration"/> seconds of game time the notification shows (once per player unless
/// <see cref="showOnce"/> is off; not on a retry unless <see cref="showOnRetry"/>). Dismissing it marks it shown and
/// hands the controls back; the button of the difficulty tutorials switches the difficulty instead (which starts the
/// stage again, so the tutorial stays due). Also suggests the casual difficulty after 3 and after 10 deaths in a row
/// in hard mode.
/// </summary>
public class TutorialNotificationTrigger : Behaviour
{
    public const int modeSwithFirstTriggerFirst = 3;
    public const int modeSwithFirstTriggerSecond = 10;
    public const string CasualModeNotificationId = "TutorialCasualMode";

    static readonly Dictionary<TutorialId, string> notificationIds = new()
    {
        [TutorialId.HardMode] = "TutorialHardMode",
        [TutorialId.CasualMode] = CasualModeNotificationId,
        [TutorialId.EnergyCell] = "TutorialEnergyCell",
    };

    public bool showOnce = true;
    public bool showOnRetry;
    public bool startsGame;
    public TutorialId tutorial;
    public float waitDuration = 2.0f;

    /// <summary>The notification was shown in this stage.</summary>
    public bool Shown { get; private set; }

    public static string NotificationIdFor(TutorialId id) =>
        notificationIds.TryGetValue(id, out var notificationId) ? notificationId
        : throw new InvalidOperationException("The tutorial " + id + " has no stage notification.");

    protected override void Start() => GameControllerBase.RunOnGameReady(() =>
    {
        if (this != null) StartRoutine(show());
    });

    /// <summary>The stage is ready before its briefing is left: the wait begins once the stage is shown and handed to the controls.</summary>
    static IEnumerator stageShown()
    {
        while (!GameControllerBase.GameShown) yield return null;
        yield return null;
    }

    static VellGameProgress? Record => MainController.Progress?.CurrentProgress;

    IEnumerator show()
    {
        if (!TutorialController.Debug_AlwaysShowTutorials)
        {
            if (tutorial != TutorialId.None && showOnce && TutorialController.Instance.WasTutorialShown(tutorial)
                || Record is { VolatileData.InstantStartLevel: true } && !showOnRetry)
            {
                startGame();
                yield break;
            }
        }
        yield return stageShown();
        switchTo(ActionMap.UI);
        yield return new WaitSeconds(waitDuration, unscaled: false);
        string id = NotificationIdFor(tutorial);
        Shown = true;
        // Keys pressed during the wait may have moved the selection onto the display; the dialog takes it.
        Engine.UI.Events.EventSystem.Current.OrNull()?.SetSelected(null);
        NotificationController.Instance.ShowNotification(id, _ => notificationDismissed(), _ => actionPressed(), new NotificationPayload());
    }

    /// <summary>Marks it shown and hands the controls back; a stage that waits for its tutorial starts as with the button.</summary>
    void notificationDismissed()
    {
        if (tutorial != TutorialId.None) TutorialController.Instance.SetTutorialShown(tutorial);
        startGame();
        switchTo(ActionMap.InGame);
    }

    void actionPressed()
    {
        var game = MainController.Game.OrNull();
        switch (tutorial)
        {
            case TutorialId.CasualMode:
                game?.SwitchDifficulty(null, false, true);
                break;
            case TutorialId.HardMode:
                game?.SwitchDifficulty(null, true, true);
                break;
            default:
                TutorialController.Instance.SetTutorialShown(tutorial);
                startGame();
                break;
        }
    }

    void startGame()
    {
        if (!startsGame) return;
        MainController.Game.OrNull()?.UIController.OrNull()?.Show(true);
        switchTo(ActionMap.InGame);
    }

    static void switchTo(ActionMap map) => InputController.Instance.OrNull()?.SwitchToActionMap(map);

    /// <summary>After each death: in hard mode, the 3rd and the 10th death in a row suggest the casual difficulty, once each.</summary>
    public static void ConsecutiveDeathCountIncremented()
    {
        var record = Record;
        if (record == null || MainController.Settings is not { HardMode: true }) return;
        if (!record.modeSwitchShownSecond && record.ConsecutiveDeaths >= modeSwithFirstTriggerSecond) record.modeSwitchShownSecond = true;
        else if (!record.modeSwitchShownFirst && record.ConsecutiveDeaths >= modeSwithFirstTriggerFirst) record.modeSwitchShownFirst = true;
        else return;
        CoroutineProxy.Instance.StartRoutine(suggestCasualMode());
    }

    static IEnumerator suggestCasualMode()
    {
        switchTo(ActionMap.UI);
        NotificationController.Instance.ShowNotification(CasualModeNotificationId, null,
            _ => MainController.Game.OrNull()?.SwitchDifficulty(null, false, true), new NotificationPayload());
        yield break;
    }
}
