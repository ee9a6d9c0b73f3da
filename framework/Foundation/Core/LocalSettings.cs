using System.Text.Json;
using Engine.Storage;

namespace Tarnwick;

/// <summary>
/// Values that belong to one installation and never ship in the repository's data: web addresses (store page,
/// ratings, social links), the connect service's server, application id and secret. They live in
/// <see cref="FileName"/> in the persistent data folder, a flat JSON object of string values; every value is
/// empty when the file is absent, so nothing opens and nothing is sent. A damaged file is reported once and read
/// as empty, and stays where it is for the player to mend. Values are never logged.
/// </summary>
public static class LocalSettings
{
    public const string FileName = "local-settings.json";
    const long MaxBytes = 64 * 1024;

    static Dictionary<string, string>? values;

    /// <summary>The value under <paramref name="key"/>, or the empty string.</summary>
    public static string Get(string key) => Values.TryGetValue(key, out var value) ? value : "";

    static Dictionary<string, string> Values => values ??= Read();

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public static void Reload() => values = null;

    static Dictionary<string, string> Read()
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(PersistentData.Root) || !PersistentData.Exists(FileName)) return read;
        try
        {
            using var document = JsonDocument.Parse(PersistentData.ReadAllText(FileName, MaxBytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var member in document.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) read[member.Name] = member.Value.GetString() ?? "";
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            // The message names the file and the fault, never a value.
            Log.Warn($"{FileName}: not read ({(ex is UnreadableFileException ? ex.Message : "not a JSON object of strings")}); every local setting is empty.");
            read.Clear();
        }
        return read;
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => values = null;
}
