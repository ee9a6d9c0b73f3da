using Engine;

namespace Vell;

/// <summary>Shows the run's scaled play time on its timer text every frame; the session is the current progress's, found on demand.</summary>
public class UITimer : Behaviour
{
    public TimerText? timerText;
    public bool ShowMillisecondsBelowMinute = true;
    VellGameSession? upGameSession;

    protected override void Update()
    {
        upGameSession ??= MainController.Progress?.CurrentProgress?.CurrentSession;
        if (upGameSession == null || timerText == null) return;
        timerText.SetTimeSpan(upGameSession.ScaledPlayTimespan, ShowMillisecondsBelowMinute);
    }
}
