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
            if (parseLocalSettings(stored) is { } record && Guid.TryParse(record.GUID, out _)) return record;
            Log.Warn($"The install record under {kTWSettingsKey} does not read; a new one is made.");
        }
        var made = new TWLocalSettings { GUID = Guid.NewGuid().ToString("D").ToUpperInvariant() };
        Prefs.SetString(kTWSettingsKey, writeLocalSettings(made));
        return made;
    }

    // The record is read and written by hand: the serializer's first use (its reflection over the type) costs start-up time.
    static TWLocalSettings? parseLocalSettings(string stored)
    {
        try
        {
            using var document = JsonDocument.Parse(stored);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(nameof(TWLocalSettings.GUID), out var guid) && guid.ValueKind == JsonValueKind.String)
                return new TWLocalSettings { GUID = guid.GetString()! };
        }
        catch (JsonException)
        {
        }
        return null;
    }

    static string writeLocalSettings(TWLocalSettings record)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(TWLocalSettings.GUID), record.GUID);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
