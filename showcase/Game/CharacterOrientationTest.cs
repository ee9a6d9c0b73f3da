/*
 * Feeds one set of pose values to a CharacterOrientation, either each frame while continuous
 * updating is on or once through reset.
 */
using Engine;

namespace Vell;

/// <summary>A development aid: sweeps or holds a pose on an orientation, as the orientation controller applies it.</summary>
public class CharacterOrientationTest : Behaviour
{
    public float Orientation;
    public float FaceUp;
    public float ArmsUp;
    public float LegsUp;
    public CharacterOrientation? CharacterOrientation;
    public string leftActionName = "";
    public string rightActionName = "";
    public bool inputInEditor;
    public bool updateContinuously;
    public float continuousDirectionChange;
    public float direction = 1f;

    protected override void Update()
    {
        if (!updateContinuously) return;
        if (continuousDirectionChange != 0f)
        {
            // Runs on unscaled time: at a rate of 0.5 the sweep from -1 to 1 takes 4 s.
            Orientation += continuousDirectionChange * Time.UnscaledDeltaTime * direction;
            if (Orientation >= 1f || Orientation <= -1f)
            {
                // The clamp matters as well as the turn: left beyond the limit, a shorter next
                // step could still be outside and flip the direction again.
                Orientation = Math.Clamp(Orientation, -1f, 1f);
                direction = -direction;
            }
        }
        apply();
    }

    public void reset()
    {
        Orientation = FaceUp = ArmsUp = LegsUp = 0f;
        apply();
    }

    void apply()
    {
        if (CharacterOrientation == null) return;
        // The facing is derived from the same orientation value as the sprites, so the two stay in
        // step.
        CharacterOrientation.UpdateFacing(CharacterOrientationController.FacingOf(Orientation));
        CharacterOrientation.UpdateSprites(Orientation, FaceUp, ArmsUp, LegsUp);
    }
}
