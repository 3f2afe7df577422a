using System.Text.Encodings.Web;
using System.Text.Json;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Morvalen.VezaRezer;

/// <summary>
/// The local record of what the analytics and attribution services would send: one JSON object a line,
/// {"time":…,"service":…,"name":…,"params":{…}}, appended to a file (none when the path is null). A file that an event
/// would take past <paramref name="maxBytes"/> becomes events.jsonl.1 (one older copy is kept) and a new one is begun.
/// </summary>
public sealed class EventsFile(string? path, Log log, long maxBytes = EventsFile.MaxFileBytes)
{
    public const string FileName = "events.jsonl";

    /// <summary>Most bytes the file holds before it is begun anew.</summary>
    public const long MaxFileBytes = 1L << 20;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    bool _failing;

    /// <summary>
    /// Appends one event; parameter values are texts, numbers or bools, written in the given order. An event is
    /// written whole or not at all. A file that cannot be written (a link or anything but a regular file is never
    /// written through; a full disk) is reported once to the log and the event is dropped.
    /// </summary>
    public void Append(string service, string name, params (string Key, object Value)[] parameters)
    {
        if (path is null)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteString("service", service);
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach ((string key, object value) in parameters)
            {
                json.WritePropertyName(key);
                JsonSerializer.Serialize(json, value, value.GetType());
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            buffer.WriteByte((byte)'\n');
            using FileStream file = StoredFile.OpenToAppend(path, buffer.Length, maxBytes);
            StoredFile.AppendWhole(file, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                log.Warning($"[VezaRezer] events could not be written to {path}: {e.Message}");
            }

            _failing = true;
        }
    }
}
