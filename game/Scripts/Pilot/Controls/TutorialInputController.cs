namespace Vell;

/// <summary>The input handler of tutorial scenes, with a flag for their scene data.</summary>
public class TutorialInputController : InputHandler
{
    public bool RestrictHorizontalSteer;
}
