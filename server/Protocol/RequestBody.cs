using System.Text.Json;
using Brantoleum.RankProtocol;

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
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The duplicate check decodes member names, and one holding an escaped lone surrogate ("\ud800")
            // throws there rather than as a JsonException.
            throw new RankRequestException(RankError.MalformedBody, "body is not JSON");
        }
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RankRequestException(RankError.MalformedBody, "body is not a JSON object");
            CheckNames(doc.RootElement);
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    // Every member name must be text, so that looking members up later cannot fail on one that is not. The body
    // is small and shallow (size and depth are capped), so one walk over it costs little.
    private static void CheckNames(JsonElement element)
    {
        try
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    _ = member.Name;
                    CheckNames(member.Value);
                }
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in element.EnumerateArray())
                    CheckNames(item);
            }
        }
        catch (InvalidOperationException)
        {
            throw new RankRequestException(RankError.MalformedBody, "a member name is not text");
        }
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
