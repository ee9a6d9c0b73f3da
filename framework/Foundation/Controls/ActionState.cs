/*
 * Picks the action phases a listener hears; PerformedCanceled covers two.
 */
namespace Tarnwick.Controls;

public enum ActionState
{
    PerformedCanceled = 0,
    Started = 1,
    Performed = 2,
    Canceled = 3,
}
