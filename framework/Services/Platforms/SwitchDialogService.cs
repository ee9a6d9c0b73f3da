namespace Tarnwick.Platforms;

/// <summary>Answers every dialog request with success; no service set binds it.</summary>
public class SwitchDialogService : IDialogService
{
    public virtual Task<bool> PresentError(uint nativeErrorCode, int userId) => Task.FromResult(true);

    public virtual Task<bool> PresentSignIn() => Task.FromResult(true);

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
