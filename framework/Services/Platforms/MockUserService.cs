namespace Tarnwick.Platforms;

/// <summary>A local user who is never signed in; the default login succeeds at once when instant login is on.</summary>
public class MockUserService : UserServiceBase
{
    readonly bool istantLoginDefault;

    public MockUserService() { }

    public MockUserService(bool istantLoginDefault) => this.istantLoginDefault = istantLoginDefault;

    public override ulong LocalId => 1234;
    public override ulong NetworkId => 5678;
    public override bool IsCurrentUserSignedIn => false;

    public override bool IsSelf(string userId) => false;

    public override string GetDisplayName() => "Default Displayname";

    public override Task ResetUserStats() => Task.CompletedTask;

    public override async Task<bool> LoginDefaultUser()
    {
        if (istantLoginDefault) return true;
        await Task.Delay(1);
        return false;
    }

    public override async Task<bool> LoginUser()
    {
        await Task.Delay(1);
        return true;
    }
}
