using System.Text;
using System.Text.Json;

namespace Farshot.Game;

/// <summary>
/// Changes values in the text of a settings file without rewriting the rest: comments, blank lines, the order
/// and spelling of keys, and keys no setting reads are all kept byte for byte.
/// </summary>
public static class SettingsText
{
    private static readonly JsonReaderOptions Reading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// The file's bytes with each of <paramref name="changes"/> (key and its value as JSON text) put in: over the
    /// key's value where the file has it (its last occurrence, matched as the reader matches, ignoring case),
    /// else added after the last value. Null when the text is not a JSON object the settings could be read from.
    /// </summary>
    public static byte[]? Patch(byte[] file, IEnumerable<KeyValuePair<string, string>> changes)
    {
        var text = file.AsSpan();
        var bom = text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var values = new Dictionary<string, (int Start, int End)>(StringComparer.OrdinalIgnoreCase);
        int open, lastEnd = -1;
        try
        {
            var reader = new Utf8JsonReader(text[bom..], Reading);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            open = bom + (int)reader.TokenStartIndex;
            while (true)
            {
                if (!reader.Read()) return null;
                if (reader.TokenType == JsonTokenType.EndObject) break;
                var name = reader.GetString()!;
                if (!reader.Read()) return null;
                var start = bom + (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                lastEnd = bom + (int)reader.BytesConsumed;
                values[name] = (start, lastEnd);
            }
            // Anything but comments after the object is not a settings file.
            if (reader.Read()) return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }

        var replacements = new List<(int Start, int End, string Text)>();
        var added = new List<string>();
        foreach (var (key, json) in changes)
        {
            if (values.TryGetValue(key, out var at)) replacements.Add((at.Start, at.End, json));
            else added.Add($"\"{key}\": {json}");
        }
        if (added.Count > 0)
        {
            var insertAt = lastEnd >= 0 ? lastEnd : open + 1;
            var lead = lastEnd >= 0 ? ",\n  " : "\n  ";
            replacements.Add((insertAt, insertAt, lead + string.Join(",\n  ", added) + (lastEnd >= 0 ? "" : "\n")));
        }
        var output = new MemoryStream(file.Length + 64);
        var from = 0;
        foreach (var (start, end, json) in replacements.OrderBy(r => r.Start))
        {
            output.Write(file, from, start - from);
            output.Write(Encoding.UTF8.GetBytes(json));
            from = end;
        }
        output.Write(file, from, file.Length - from);
        return output.ToArray();
    }
}
