using System.Text.Json;
using Engine;

namespace Korvel;

/// <summary>
/// Records what an outside SDK would have sent: one JSON object per line in a file under the data folder's
/// "KorvelSdk" folder. A file past 1 MB is moved aside (one generation kept) so a long play does not fill the disk.
/// </summary>
public sealed class JsonLinesSink
{
    public const long MaxBytes = 1 << 20;
    public string path { get; }

    public JsonLinesSink(string fileName)
    {
        path = Path.Combine(Application.persistentDataPath, "KorvelSdk", fileName);
    }

    public void Write(string kind, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Time.utcNow.ToString("O"));
                w.WriteString("kind", kind);
                foreach (var kv in fields)
                {
                    w.WritePropertyName(kv.Key);
                    JsonSerializer.Serialize(w, kv.Value, kv.Value?.GetType() ?? typeof(object));
                }
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            var info = new FileInfo(path);
            if (info.Exists && info.Length + buffer.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            if (DataFile.Append(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out string problem))
            {
                _refusedLogged = false;
                return;
            }
            // Once, not at every event: a planted link or pipe stays until someone removes it.
            if (!_refusedLogged) Log.Warning($"Could not record to '{Path.GetFileName(path)}': {problem}");
            _refusedLogged = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Warning($"Could not record to '{Path.GetFileName(path)}': {e.Message}");
        }
    }

    private bool _refusedLogged;

    /// <summary>Every recorded line as a JSON element (tests and tools read them).</summary>
    public List<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        var read = DataFile.Read(path, 2 * MaxBytes);
        if (read.status != DataFile.Status.Read) return list;
        foreach (var line in System.Text.Encoding.UTF8.GetString(read.bytes).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }
}
