/*
 * Selects how Quest.IsCompleted compares the progress value, on the left, with the target.
 */
namespace Tarnwick;

public enum QuestFulfillmentCondition
{
    Equal = 0,
    Lesser = 1,
    LesserOrEqual = 2,
    Greater = 3,
    GreaterOrEqual = 4,
}
