using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>What a slider's or scrollbar's direction means for its axis and for navigation.</summary>
internal static class SliderAxis
{
    /// <summary>0 for horizontal directions, 1 for vertical.</summary>
    public static int Of(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>+1 or -1 for a move along the control's axis (toward its end or its start), 0 for a move across it.</summary>
    public static int Step(MoveDirection move, SliderDirection d)
    {
        int axis = Of(d), sign = Reversed(d) ? -1 : 1;
        return move switch
        {
            MoveDirection.Left when axis == 0 => -sign,
            MoveDirection.Right when axis == 0 => sign,
            MoveDirection.Down when axis == 1 => -sign,
            MoveDirection.Up when axis == 1 => sign,
            _ => 0,
        };
    }
}
