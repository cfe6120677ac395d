/*
 * Fills the store's two in-memory dictionaries from its JSON file the first time a member calls
 * EnsureLoaded, and again after Reload clears the _loaded flag. The bytes go through strict UTF-8
 * decoding into ReadContent, which accepts only the sections that Serialize writes. A failure on
 * the way empties both dictionaries and passes the reason to MoveAside, which renames the file. If
 * the rename fails as well, _keptUnread keeps the reason, and MayWrite refuses to write while it
 * is set.
 */
using System.Text;
using System.Text.Json;

namespace Wobble.Engine.Storage;

/// <summary>Reading the store's file: one strict reader, and one way out for every kind of failure.</summary>
public sealed partial class KeyValueStore
{
    /// <summary>
    /// Invalid bytes throw instead of turning into replacement characters, which the next persist
    /// would write back as if they were the stored text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A repeated name makes the parse fail; otherwise {"a": 1, "a": 2} under ints would quietly
    /// end as 2.
    /// </summary>
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        // Set before the read, so a failed load is not tried again at every access; only Reload
        // starts another.
        _loaded = true;
        _ints.Clear();
        _strings.Clear();
        // A reload judges the file afresh, so an earlier refusal to write ends here unless
        // MoveAside fails again.
        _keptUnread = null;
        AtomicFile.RemoveStaleTemporaries(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        if (!EntryExists(FilePath))
        {
            return;
        }
        try
        {
            if (Directory.Exists(FilePath))
            {
                throw new IOException("it is a folder, not a file");
            }
            ReadContent(StrictUtf8.GetString(File.ReadAllBytes(FilePath)));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever went wrong (the disk, the text, the JSON, the types), the same path.
            _ints.Clear();
            // ReadContent fills the dictionaries as it goes, so a bad entry under strings would
            // otherwise leave the integers read before it.
            _strings.Clear();
            MoveAside(ex.Message);
        }
    }

    /// <summary>True for a file, a folder, or a link that points nowhere: anything a write would replace.</summary>
    private static bool EntryExists(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists || Directory.Exists(path) || info.LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An entry that can't be inspected counts as present; taking it for missing would let
            // a later write replace it.
            return true;
        }
    }

    private void ReadContent(string text)
    {
        using var document = JsonDocument.Parse(text, StrictJson);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top level is not an object");
        }
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    // Only the type is checked: any 32-bit whole number passes, and so does a file
                    // without a version.
                    if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out _))
                    {
                        throw new JsonException("'version' is not a whole number");
                    }
                    break;
                case "ints":
                    foreach (var entry in Section(section))
                    {
                        // The kind is tested first because TryGetInt32 throws on a non-number; it
                        // returns false for 1.5 or 2147483648.
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var number))
                        {
                            throw new JsonException($"ints: '{entry.Name}' is not a 32-bit whole number");
                        }
                        _ints[entry.Name] = number;
                    }
                    break;
                case "strings":
                    foreach (var entry in Section(section))
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            throw new JsonException($"strings: '{entry.Name}' is not text");
                        }
                        _strings[entry.Name] = entry.Value.GetString()!;
                    }
                    break;
                default:
                    // Serialize would not write an unknown section back, so accepting one would
                    // lose it at the next persist.
                    throw new JsonException($"'{section.Name}' is not a part of the store (version, ints, strings)");
            }
        }
        // SetInt and SetString keep each key in one dictionary only. This runs after the loop
        // because the sections may come in either order.
        foreach (var key in _ints.Keys)
        {
            if (_strings.ContainsKey(key))
            {
                throw new JsonException($"'{key}' is both a number and a text");
            }
        }
    }

    private static JsonElement.ObjectEnumerator Section(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new JsonException($"'{section.Name}' is not an object");

    private void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.broken-{stamp}";
        // The stamp counts whole seconds, so a second backup within the same second gets -1, the
        // next -2.
        for (var i = 1; EntryExists(backup); i++)
        {
            backup = $"{FilePath}.broken-{stamp}-{i}";
        }
        try
        {
            // A link to a folder also passes Directory.Exists; its LinkTarget sends it to
            // File.Move instead.
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null)
            {
                Directory.Move(FilePath, backup);
            }
            else
            {
                File.Move(FilePath, backup);
            }
            _log.Error($"Store: {FilePath} could not be read ({reason}); it was moved to {backup} and the game starts with defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keptUnread = reason;
            _log.Error($"Store: {FilePath} could not be read ({reason}) nor moved to {backup} ({ex.Message}); the game starts with defaults and leaves the file as it is");
        }
    }
}
