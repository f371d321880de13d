using System.Text.Json;

namespace Farshot.Platform;

/// <summary>
/// Reading the store's file. Whatever is there, the game starts: a file that cannot be read as ours (damaged,
/// wrongly shaped, oversized, unreadable, a FIFO) is moved aside under a name that never collides and the store
/// starts empty; one that can be neither read nor moved (a device, a folder, a link that leads nowhere, a file
/// in a folder we may not change) is left alone and never written. Each case says so in one line.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>Tag of the names moved-aside copies get: <c>prefs.json.corrupt-YYYYMMDD-HHMMSS[-N]</c>.</summary>
    public const string AsideTag = "corrupt";

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false, MaxDepth = 8 };

    private void ReadFile()
    {
        var target = StoreFile.Resolve(FilePath!, out var refusal);
        if (target is null)
        {
            KeepInMemory(refusal!, null);
            return;
        }
        TargetPath = target;
        StoreFile.RemoveStaleTemps(target);

        var read = StoreFile.Read(target);
        switch (read.Fault)
        {
            case ReadFault.None: break;
            case ReadFault.Missing: return;
            case ReadFault.Device or ReadFault.Directory or ReadFault.BadLink:
                KeepInMemory(read.Reason, null);
                return;
            default:
                SetAside(read.Reason);
                return;
        }

        var problem = Parse(read.Bytes!, ints, floats, out var skipped);
        if (problem is not null)
        {
            ints.Clear();
            floats.Clear();
            SetAside(problem);
            return;
        }
        if (skipped.Count > 0) ReportSkipped(read.Bytes!, skipped);
    }

    /// <summary>Fills the two sections from the file's bytes; the reason the file is not ours, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, out List<string> skipped)
    {
        try
        {
            return ParseDocument(bytes, ints, floats, out skipped);
        }
        catch (InvalidOperationException)
        {
            // A name or text the parser let through that is not text at all: bytes that are not UTF-8, or an
            // escaped half of a surrogate pair ("\ud800"), found only when the name is read.
            skipped = [];
            return "is damaged (a name in it is not valid text)";
        }
    }

    private static string? ParseDocument(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, out List<string> skipped)
    {
        skipped = [];
        var span = bytes.AsMemory();
        if (span.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(span, ParseOptions);
        }
        catch (JsonException e)
        {
            return $"is damaged ({FirstSentence(e.Message)})";
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"is not a preference file (its top level is {Article(root.ValueKind)})";
            JsonElement? intSection = null, floatSection = null;
            foreach (var member in root.EnumerateObject())
            {
                if (member.NameEquals("ints")) intSection = member.Value;
                else if (member.NameEquals("floats")) floatSection = member.Value;
                else return $"is not a preference file (unknown section \"{member.Name}\")";
            }
            if (intSection is not { } intValues) return "is not a preference file (no \"ints\" section)";
            if (floatSection is not { } floatValues) return "is not a preference file (no \"floats\" section)";
            if (intValues.ValueKind != JsonValueKind.Object) return $"is not a preference file (\"ints\" is {Article(intValues.ValueKind)})";
            if (floatValues.ValueKind != JsonValueKind.Object) return $"is not a preference file (\"floats\" is {Article(floatValues.ValueKind)})";

            foreach (var member in intValues.EnumerateObject())
            {
                if (AsInt(member.Value) is { } value) ints[member.Name] = value;
                else skipped.Add($"\"{member.Name}\" under \"ints\"");
            }
            foreach (var member in floatValues.EnumerateObject())
            {
                if (ints.ContainsKey(member.Name)) return $"is damaged (\"{member.Name}\" is both an integer and a float)";
                if (AsFloat(member.Value) is { } value) floats[member.Name] = value;
                else skipped.Add($"\"{member.Name}\" under \"floats\"");
            }
        }
        return null;
    }

    private static int? AsInt(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt32(out var i)) return i;
        // 5.0 is still a whole number; 5.5 and 1e12 are not integers this store can hold.
        if (value.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        return null;
    }

    private static float? AsFloat(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) return null;
        // The store writes a float as its shortest text, and for the largest floats that text reads back as a
        // double a hair past float.MaxValue: what counts is whether it rounds to a finite float.
        var f = (float)d;
        return float.IsFinite(f) ? f : null;
    }

    /// <summary>
    /// Values that do not fit their type are dropped; the original is copied beside the store, then the store is
    /// written back without them (so the next start does not find, and copy, the same file again). One line says so.
    /// </summary>
    private void ReportSkipped(byte[] original, List<string> skipped)
    {
        var aside = StoreFile.CopyAside(TargetPath!, original, AsideTag, clock(), out var error);
        var kept = aside is null ? $"no copy of the original could be kept ({error})" : $"the original is kept as {aside}";
        if (aside is not null) Save();
        var one = skipped.Count == 1;
        log.Warning($"Preferences {TargetPath}: {skipped.Count} {(one ? "value does" : "values do")} not fit {(one ? "its" : "their")} type "
            + $"and {(one ? "was" : "were")} skipped (first: {skipped[0]}); {kept}.");
    }

    private void SetAside(string reason)
    {
        var aside = StoreFile.MoveAside(TargetPath!, AsideTag, clock(), out var error);
        if (aside is null)
        {
            KeepInMemory(reason, error);
            return;
        }
        log.Error($"Preferences {TargetPath} {reason}; moved aside to {aside}; starting from defaults.");
    }

    private void KeepInMemory(string reason, string? moveError)
    {
        MemoryOnly = true;
        var why = moveError is null ? "" : $" and cannot be moved aside ({moveError})";
        log.Error($"Preferences {TargetPath} {reason}{why}; it is left untouched and this session's progress is kept in memory only.");
    }

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        // Stryker disable once String : only kinds other than an object are named, and a parsed value always has a kind
        _ => "not an object",
    };

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        // Stryker disable once Equality : no parser message starts with the end of a sentence
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
