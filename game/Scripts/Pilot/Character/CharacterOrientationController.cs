using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A puppet's pose from four values, applied every frame to its own orientation and copied onto a target.</summary>
public class CharacterOrientationController : Behaviour
{
    public float Orientation;
    public float FaceUp;
    public float ArmsUp;
    public float LegsUp;
    public CharacterOrientation? CharacterOrientation;

    /// <summary>Right below −0.5, left above 0.5 (exactly 0.5 is front here).</summary>
    public static CharacterFacing FacingOf(float orientation) =>
        orientation < -0.5f ? CharacterFacing.Right : orientation > 0.5f ? CharacterFacing.Left : CharacterFacing.Front;

    protected override void Update()
    {
        if (CharacterOrientation != null) ApplyTo(CharacterOrientation);
    }

    public void ApplyTo(CharacterOrientation target)
    {
        var facing = FacingOf(Orientation);
        if (CharacterOrientation != null)
        {
            CharacterOrientation.UpdateFacing(facing);
            CharacterOrientation.UpdateSprites(Orientation, FaceUp, ArmsUp, LegsUp);
        }
        target.FacePosition = new Vector2(0f, FaceUp);
        target.CurrentFacing = facing;
        target.Orientation = Orientation;
        target.ArmsPosition = new Vector2(0f, ArmsUp);
        target.LegsPosition = new Vector3(0f, LegsUp, 0f);
    }
}
