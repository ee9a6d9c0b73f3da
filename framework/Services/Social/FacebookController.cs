using Engine;

namespace Tarnwick;

/// <summary>The place of a social-network login in the template; this build signs in to nothing and never answers.</summary>
public class FacebookController : Behaviour
{
    public delegate void FacebookDidLogin(bool success);

#pragma warning disable CS0169, CS0414 // The state a real login keeps; nothing here reads it.
    int bragScore;
    FacebookDidLogin? didLoginCallback;
#pragma warning restore CS0169, CS0414

    public void SetInit() => Enabled = true;

    public void Login(FacebookDidLogin? callback) { }

    public void OnLoggedIn() { }

    public void Brag(int score) { }

    public void brag() { }
}
