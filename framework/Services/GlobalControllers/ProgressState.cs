/*
 * ProgressController reports Started once a record is current, Ended after clearing it.
 */
namespace Tarnwick;

public enum ProgressState
{
    Unknown = 0,
    Started = 1,
    Ended = 2,
}
