using Engine;

namespace Vell;

/// <summary>One star of a stage entry: the casual fill, the hard fill, or neither.</summary>
public class MenuStageStar : Behaviour
{
    public GameObject? fillNormal;
    public GameObject? fillHard;

    public StageStarState State
    {
        get => fillNormal != null && fillNormal.ActiveSelf ? StageStarState.Normal
            : fillHard != null && fillHard.ActiveSelf ? StageStarState.Hard : StageStarState.None;
        set
        {
            if (fillNormal != null) fillNormal.SetActive(value == StageStarState.Normal);
            if (fillHard != null) fillHard.SetActive(value == StageStarState.Hard);
        }
    }
}
