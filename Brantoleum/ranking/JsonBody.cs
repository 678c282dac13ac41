using System.Buffers;
using System.Text.Json;

namespace Brantoleum.Ranking;

/// <summary>
/// A request's JSON object written member by member straight to UTF-8 through a writer and buffer the thread keeps:
/// the bytes a <c>JsonObject</c> with the same members would give, without the tree and the text in between.
/// Begin, add the members, End; one body at a time on a thread.
/// </summary>
internal sealed class JsonBody
{
    [ThreadStatic] private static JsonBody? t_Body;

    private readonly ArrayBufferWriter<byte> m_Buffer = new(512);
    private readonly Utf8JsonWriter m_Writer;

    private JsonBody() => m_Writer = new Utf8JsonWriter(m_Buffer);

    /// <summary>Starts a new object, dropping whatever the thread's body held.</summary>
    public static JsonBody Begin()
    {
        JsonBody body = t_Body ??= new JsonBody();
        body.m_Buffer.ResetWrittenCount();
        body.m_Writer.Reset(body.m_Buffer);
        body.m_Writer.WriteStartObject();
        return body;
    }

    public JsonBody Add(string name, long value)
    {
        m_Writer.WriteNumber(name, value);
        return this;
    }

    public JsonBody Add(string name, string? value)
    {
        m_Writer.WriteString(name, value);
        return this;
    }

    /// <summary>Closes the object and returns its bytes (a new array: the request keeps it while it is sent).</summary>
    public byte[] End()
    {
        m_Writer.WriteEndObject();
        m_Writer.Flush();
        return m_Buffer.WrittenSpan.ToArray();
    }
}
