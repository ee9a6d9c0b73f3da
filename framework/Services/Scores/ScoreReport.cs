using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tarnwick;

/// <summary>
/// A high score with an integrity digest: MD5 over the key's first half, the report's JSON and the key's second
/// half. The key is the framework setting <see cref="CoreSettings.ScoreReportKey"/>; it is never part of the JSON
/// and never logged.
/// </summary>
public class ScoreReport
{
    public const int KeyLength = 34;

    public string? a;
    public long b;
    public string? c;
    public string? d;
    readonly string ms;

    public ScoreReport(string gameCenterID, long highscore, string name)
    {
        a = gameCenterID;
        b = highscore;
        c = name;
        ms = CoreSettings.Instance.ScoreReportKey ?? "";
        if (ms.Length != KeyLength)
            throw new InvalidOperationException($"The score report key of {CoreSettingsService.SettingsAssetName} must be {KeyLength} characters long.");
    }

    /// <summary>The report's JSON at index 0, its digest as 32 lower-case hexadecimal digits at index 1.</summary>
    public string[] Output()
    {
        string json;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("a", a);
                writer.WriteNumber("b", b);
                writer.WriteString("c", c);
                writer.WriteString("d", d);
                writer.WriteEndObject();
            }
            json = Encoding.UTF8.GetString(buffer.ToArray());
        }
        int half = KeyLength / 2;
        var bytes = Encoding.ASCII.GetBytes(ms[..half] + json + ms[half..]);
        return [json, Convert.ToHexStringLower(MD5.HashData(bytes))];
    }
}
