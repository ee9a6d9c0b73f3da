using System.Text.Json;
using Engine;
using Engine.ContentSystem;
using Engine.Storage;

namespace Tarnwick.Connect;

/// <summary>
/// Announces this installation to the connect service: the application id and a per-install token, a random
/// GUID made on first use and kept in the key-value preferences under <see cref="kTWSettingsKey"/>. Made on first
/// use from the "TarnwickConnect" template.
/// </summary>
public class TWController
{
    public const string kTWSettingsKey = "TW_local_storage_key";
    public const string TemplateName = "TarnwickConnect";

    static TWController? _instance;

    readonly TWConnectionController connectionController;
    TWLocalSettings? _localSettings;
    public TWSettings settings;

    TWController()
    {
        var created = EngineObject.Instantiate(Content.LoadTemplate(TemplateName));
        settings = created.GetComponent<TWSettings>()
            ?? throw new InvalidOperationException($"The template {TemplateName} has no {nameof(TWSettings)}.");
        connectionController = created.GetComponent<TWConnectionController>()
            ?? throw new InvalidOperationException($"The template {TemplateName} has no {nameof(TWConnectionController)}.");
        connectionController.Host = settings.EffectiveServer;
    }

    public static TWController Instance => _instance ??= new TWController();

    public TWConnectionController ConnectionController => connectionController;

    /// <summary>The install record, made and stored on first use; a stored record that does not read is replaced.</summary>
    TWLocalSettings localSettings => _localSettings ??= readLocalSettings();

    public string InstallToken => localSettings.GUID;

    public void Connect()
    {
        var package = new TWPackageConnect { Identifier = settings.EffectiveAppID, Token = localSettings.GUID };
        connectionController.Connect(package, connectionCompleted);
    }

    void connectionCompleted(TWPackage? feedback, TWError? error) { }

    static TWLocalSettings readLocalSettings()
    {
        string stored = Prefs.GetString(kTWSettingsKey, "");
        if (stored.Length > 0)
        {
            try
            {
                var record = JsonSerializer.Deserialize<TWLocalSettings>(stored, TWPackage.ReadOptions);
                if (record != null && Guid.TryParse(record.GUID, out _)) return record;
            }
            catch (JsonException)
            {
            }
            Log.Warn($"The install record under {kTWSettingsKey} does not read; a new one is made.");
        }
        var made = new TWLocalSettings { GUID = Guid.NewGuid().ToString("D").ToUpperInvariant() };
        Prefs.SetString(kTWSettingsKey, JsonSerializer.Serialize(made, TWPackage.ReadOptions));
        return made;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
