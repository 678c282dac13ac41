using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brantoleum.Ranking;

/// <summary>
/// Tolerant conversions of parsed JSON values: numbers, numeric strings, booleans and null all read as the type
/// asked for. The forms that take a member name throw when the member is missing; guard optional members with
/// <see cref="ContainsKey"/>.
/// </summary>
public static class JsonReader
{
    // A repeated member is refused while parsing: left in, it would throw later, at the first read of its object.
    private static readonly JsonDocumentOptions s_ParseOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The parsed value of <paramref name="_txt"/> (null for the JSON text "null"); throws <see cref="JsonException"/>
    /// when it is not JSON or an object repeats a member.
    /// </summary>
    public static JsonNode? GetJsonData(string _txt) => JsonNode.Parse(_txt, null, s_ParseOptions);

    /// <summary>The text form: a string unchanged, a number in decimal, the empty string for absent or null.</summary>
    public static string ToString(JsonNode? value)
    {
        if (value == null) return "";
        return value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
    }

    /// <summary>True only if <paramref name="value"/> is an object with a member <paramref name="key"/> that is not null.</summary>
    public static bool ContainsKey(JsonNode? value, string key) =>
        value is JsonObject obj && obj.TryGetPropertyValue(key, out JsonNode? member) && member != null;

    public static string ToString(JsonNode? value, string name) => ToString(Member(value, name));

    /// <summary>null 0; an integer as it is, a 64-bit one by its low 32 bits; a real truncated; a decimal string parsed (0 if not); else 0.</summary>
    public static int ToInt(JsonNode? value)
    {
        if (value is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out int i)) return i;
                if (v.TryGetValue(out long l)) return unchecked((int)l);
                return v.TryGetValue(out double d) ? (int)Math.Truncate(d) : 0;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0;
            default:
                return 0;
        }
    }

    public static int ToInt(JsonNode? value, string name) => ToInt(Member(value, name));

    /// <summary>The member as a 64-bit integer: null 0; integers widened; a real truncated; a string parsed (0 if not); else 0.</summary>
    public static long ToLong(JsonNode? value, string name)
    {
        if (Member(value, name) is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out long l)) return l;
                return v.TryGetValue(out double d) ? (long)Math.Truncate(d) : 0;
            case JsonValueKind.String:
                return long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) ? s : 0;
            default:
                return 0;
        }
    }

    /// <summary>The member as a flag: null false; a bool as it is; anything else <see cref="ToInt(JsonNode?)"/> ≠ 0.</summary>
    public static bool ToBool(JsonNode? value, string name)
    {
        JsonNode? member = Member(value, name);
        if (member == null) return false;
        return member.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => ToInt(member) != 0,
        };
    }

    /// <summary>null 0; numbers converted; a string parsed as a real and rounded to 1 decimal (halves to even); else 0.</summary>
    public static float ToFloat(JsonNode? value) => ToFloat(value, 1);

    /// <summary>As <see cref="ToFloat(JsonNode?)"/>, but a string is rounded to <paramref name="decimals"/> decimals.</summary>
    public static float ToFloat(JsonNode? value, int decimals)
    {
        if (value is not JsonValue v) return 0f;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue(out double d) ? (float)d : 0f;
            case JsonValueKind.String:
                if (!double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s)) return 0f;
                return (float)Math.Round(s, Math.Clamp(decimals, 0, 15), MidpointRounding.ToEven);
            default:
                return 0f;
        }
    }

    public static float ToFloat(JsonNode? value, string name) => ToFloat(Member(value, name));

    /// <summary>The member's text as a date and time; <see cref="DateTime.MinValue"/> when it does not parse.</summary>
    public static DateTime ToDateTime(JsonNode? value, string name) =>
        DateTime.TryParse(ToString(value, name), CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime t) ? t : DateTime.MinValue;

    // A member that exists with the value null answers null; a missing member is an error of the caller.
    private static JsonNode? Member(JsonNode? value, string name)
    {
        if (value is not JsonObject obj)
            throw new InvalidOperationException($"JSON value is not an object (member \"{name}\")");
        if (!obj.TryGetPropertyValue(name, out JsonNode? member))
            throw new KeyNotFoundException($"JSON member \"{name}\" is missing");
        return member;
    }
}
