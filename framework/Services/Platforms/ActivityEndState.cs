/*
 * Tells EndActivity how an activity ended; ActivityServiceBase hands it to its platform hook.
 */
namespace Tarnwick.Platforms;

public enum ActivityEndState { Unknown = 0, Completed = 1, Failed = 2, Abandoned = 3 }
