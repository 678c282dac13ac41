using System.Text.Json;

namespace Brantoleum.RankServer.Protocol;

/// <summary>
/// Strict reading of a request's JSON object: a member has exactly the JSON type the client writes ("int" and
/// "long" members are integers, strings are strings); anything else ends the request with an error code.
/// </summary>
public readonly struct RequestBody(JsonElement root)
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        MaxDepth = 8,
        AllowDuplicateProperties = false,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Parses a body; the caller disposes the document after the request.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, ParseOptions);
        }
        catch (JsonException)
        {
            throw new RankRequestException(RankError.MalformedBody, "body is not JSON");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new RankRequestException(RankError.MalformedBody, "body is not a JSON object");
        }
        return doc;
    }

    /// <summary>True when the member exists and is not null.</summary>
    public bool Has(string name) => root.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The 32-bit integer member.</summary>
    public int Int(string name) => Get(name, JsonValueKind.Number).TryGetInt32(out int v) ? v : throw Bad(name);

    /// <summary>The 32-bit integer member, or <paramref name="fallback"/> when it is absent or null.</summary>
    public int Int(string name, int fallback) => Has(name) ? Int(name) : fallback;

    /// <summary>The 64-bit integer member.</summary>
    public long Long(string name) => Get(name, JsonValueKind.Number).TryGetInt64(out long v) ? v : throw Bad(name);

    /// <summary>The string member.</summary>
    public string String(string name)
    {
        JsonElement v = Get(name, JsonValueKind.String);
        try
        {
            return v.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") parses as JSON but is no text.
            throw Bad(name);
        }
    }

    /// <summary>The string member, or null when it is absent or null.</summary>
    public string? OptionalString(string name) => Has(name) ? String(name) : null;

    private JsonElement Get(string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
            throw new RankRequestException(RankError.MissingMember, $"member \"{name}\" is missing");
        return v.ValueKind == kind ? v : throw Bad(name);
    }

    private static RankRequestException Bad(string name) => new(RankError.BadMember, $"member \"{name}\" has the wrong type");
}
