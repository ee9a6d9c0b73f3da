/*
 * Contract for platform dialogs, an error and a sign-in prompt, both awaited for a bool.
 */
namespace Tarnwick.Platforms;

public interface IDialogService : IPlatformService, IDisposable
{
    Task<bool> PresentError(uint nativeErrorCode, int userId);

    Task<bool> PresentSignIn();
}
