/*
 * Lists the outcomes that the callback given to AdController.Show can receive.
 */
namespace Tarnwick;

public enum InterstitialResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
