using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Connect;

// The request and reply records of the connect service; small records kept together.

/// <summary>A request or reply of the connect service.</summary>
public abstract partial class TWPackage
{
    internal static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    // A member with an empty string value, with the comma before or after it.
    [GeneratedRegex(@",""[^""]*"":""""|""[^""]*"":"""",")]
    private static partial Regex EmptyMember();

    /// <summary>The package's JSON without white space; members whose value is the empty string are left out.</summary>
    public string ToJSON()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteMembers(writer);
            writer.WriteEndObject();
        }
        return EmptyMember().Replace(Encoding.UTF8.GetString(buffer.ToArray()), "");
    }

    protected abstract void WriteMembers(Utf8JsonWriter writer);
}

public class TWPackageConnect : TWPackage
{
    public string? Identifier;
    public string? User_ID;
    public string? Token;

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WriteString("Identifier", Identifier ?? "");
        writer.WriteString("User_ID", User_ID ?? "");
        writer.WriteString("Token", Token ?? "");
    }
}

public class TWPackageConnectFeedback : TWPackage
{
    public TWUser? User;

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WritePropertyName("User");
        JsonSerializer.Serialize(writer, User, ReadOptions);
    }
}

public class TWPackageError : TWPackage
{
    public int Code;
    public string? Message;

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WriteNumber("Code", Code);
        writer.WriteString("Message", Message ?? "");
    }
}

public class TWObject
{
}

public class TWUser : TWObject
{
    public int User_ID;
    public double Created;
    public double Updated;
    public string? UID;
    public string? Nickname;
    public string? Facebook_ID;
    public string? GameCenter_ID;
}

/// <summary>The install record kept under "TW_local_storage_key".</summary>
public class TWLocalSettings
{
    public string GUID = "";
}

/// <summary>One request under way.</summary>
public class TWConnectionInfo
{
    public TWPackage? Package;
    public TWCallFinishedDelegate? Callback;
    public ExpectedFeedback ExpectedFeedback;
}
