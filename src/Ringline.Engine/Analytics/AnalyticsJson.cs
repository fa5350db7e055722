using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ringline.Engine.Analytics;

/// <summary>The JSON shapes of the outbox: an event's payload as stored, and the body of an upload batch.</summary>
internal static class AnalyticsJson
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string FormatTime(DateTimeOffset time) =>
        time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    public static string Payload(KeyValuePair<string, string?>[] values, int count)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            for (int i = 0; i < count; i++) writer.WriteString(values[i].Key, values[i].Value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The upload body. Every event carries its own id ("source:sequence"), stable across re-sends, so a
    /// collector can drop a batch it already took when the answer to it got lost on the way back.
    /// </summary>
    public static byte[] Batch(string source, IReadOnlyList<OutboxEntry> entries, DateTimeOffset sentAt)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + entries.Count * 192);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("source", source);
            writer.WriteString("sentAt", FormatTime(sentAt));
            writer.WriteStartArray("events");
            foreach (var entry in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("id", EventId(source, entry.Sequence));
                writer.WriteNumber("sequence", entry.Sequence);
                writer.WriteString("client", entry.Client);
                writer.WriteString("name", entry.Name);
                writer.WriteString("time", FormatTime(entry.Time));
                writer.WritePropertyName("payload");
                try
                {
                    writer.WriteRawValue(entry.PayloadJson);
                }
                catch (JsonException)
                {
                    // A row edited by hand into something that is not JSON still goes out, as text.
                    writer.WriteStringValue(entry.PayloadJson);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static string EventId(string source, long sequence) =>
        source + ":" + sequence.ToString(CultureInfo.InvariantCulture);
}
