using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick;

/// <summary>The JSON form of items, templates and collections: one member per public field, enums by name or number.</summary>
static class ItemJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
