using Engine;

namespace Tarnwick;

/// <summary>The place of screen recording; this build records nothing and hides both indicators.</summary>
public class ReplayKitController : Behaviour
{
    [Serialize] GameObject? ReadyToRecord = null;
    [Serialize] GameObject? Recording = null;

    protected override void Start()
    {
        if (ReadyToRecord != null) ReadyToRecord.SetActive(false);
        if (Recording != null) Recording.SetActive(false);
    }

    public void StartStopRecording() { }
}
