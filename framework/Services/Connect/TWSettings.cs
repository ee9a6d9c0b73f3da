using Engine;

namespace Tarnwick.Connect;

/// <summary>
/// The connect service's settings. Scene data ships them empty, so nothing is sent; an installation gives its
/// server and application id in the local settings ("Connect.Server", "Connect.AppID"), where scene data leaves
/// them empty. The secret is read only from the local settings ("Connect.Secret"): one set in scene data is
/// ignored, since scene data ships with the game. The client neither sends nor logs it.
/// </summary>
public class TWSettings : Behaviour
{
    public string Server = "";
    public string AppID = "";
    public string Secret = "";

    /// <summary>The service's base address in force.</summary>
    public string EffectiveServer => Server.Length > 0 ? Server : LocalSettings.Get("Connect.Server");

    /// <summary>The application id in force.</summary>
    public string EffectiveAppID => AppID.Length > 0 ? AppID : LocalSettings.Get("Connect.AppID");

    /// <summary>The secret of this installation, never from scene data.</summary>
    public string EffectiveSecret => LocalSettings.Get("Connect.Secret");

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(Secret))
        {
            Log.Warn($"{nameof(TWSettings)} on {GameObject.Name}: a secret in scene data is ignored; an installation keeps it in {LocalSettings.FileName}.");
            Secret = "";
        }
    }

    protected override void Start() => KeepAcrossLoads(GameObject);
}
