/*
 * Turns the text of an input script into typed events for a run without a window. Parse reads the
 * JSON and passes each list entry to ReadEvent, which checks it and either builds one event or
 * adds to a problem list that both methods share. A bad entry does not stop the reading, so one
 * pass reports the faults of the whole list, but a single fault means the caller gets no events.
 * Events come back in list order; frames are neither sorted nor required to rise.
 */
using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine;

namespace Lanternmoth.Host;

/// <summary>
/// A scripted pointer and keyboard for a headless run: a JSON list of { "frame": F, "kind":
/// "down" | "move" | "up", "x": X, "y": Y }, positions in world units, and of { "frame": F,
/// "kind": "keydown" | "keyup", "key": "Space" } (a name of <see cref="Key"/>), frame 1 being the
/// first frame run.
/// </summary>
public static class InputScript
{
    /// <summary>The events, or null with every problem (one per line) naming the file and the entry.</summary>
    public static IReadOnlyList<ScriptedPointerEvent>? Parse(string text, string fileName, out string error)
    {
        // Shared by all entries: ReadEvent appends here, and the final count decides whether the
        // events are handed out.
        var problems = new List<string>();
        var events = new List<ScriptedPointerEvent>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            error = $"{fileName}: not valid JSON: {e.Message}";
            return null;
        }
        using (document)
        {
            // The elements are views into the document and must be read before it is disposed. The
            // events hold plain values, so they outlive it.
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                error = $"{fileName}: expected a list of pointer events";
                return null;
            }
            int i = 0;
            foreach (var item in root.EnumerateArray())
            {
                if (ReadEvent(item, $"{fileName}: [{i}]", problems) is { } e) events.Add(e);
                i++;
            }
        }
        // With no problems this sets the error to the empty string. An empty list is accepted and
        // gives an empty list of events, not null.
        error = string.Join("\n", problems);
        return problems.Count == 0 ? events : null;
    }

    /// <summary>
    /// Checks one entry in two passes: first that the required properties are present, then that
    /// each property found is known and has a usable value. The prefix "at" looks like "file: [3]",
    /// counting entries from 0.
    /// </summary>
    private static ScriptedPointerEvent? ReadEvent(JsonElement item, string at, List<string> problems)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{at}: expected {{ \"frame\", \"kind\", \"x\", \"y\" }}");
            return null;
        }
        // The list already holds problems of earlier entries, so this entry is judged by whether
        // the count grows from here.
        int before = problems.Count;
        int frame = 0;
        PointerEventKind kind = PointerEventKind.Move;
        float x = 0f, y = 0f;
        Key pressed = Key.None;
        // Settled before the loop because properties may come in any order and the kind decides
        // which others are allowed. A missing or unknown kind counts as a pointer event: {
        // "frame": 1, "kind": "jump" } reports x and y as required and then the kind itself, three
        // problems.
        bool isKey = item.TryGetProperty("kind", out var kindValue) && kindValue.ValueKind == JsonValueKind.String &&
                     kindValue.GetString() is "keydown" or "keyup";
        foreach (var key in isKey ? new[] { "frame", "kind", "key" } : new[] { "frame", "kind", "x", "y" })
            if (!item.TryGetProperty(key, out _)) problems.Add($"{at}.{key}: required");
        foreach (var property in item.EnumerateObject())
        {
            var value = property.Value;
            var where = $"{at}.{property.Name}";
            switch (property.Name)
            {
                case "frame":
                    // The kind of value is tested first because TryGetInt32 throws on anything but
                    // a number. It returns false for 1.5, and 0 fails the range test.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out frame) && frame >= 1) break;
                    problems.Add($"{where}: expected a whole number of 1 or more");
                    break;
                case "kind":
                    switch (value.ValueKind == JsonValueKind.String ? value.GetString() : null)
                    {
                        case "down": kind = PointerEventKind.Down; break;
                        case "move": kind = PointerEventKind.Move; break;
                        case "up": kind = PointerEventKind.Up; break;
                        case "keydown": kind = PointerEventKind.KeyDown; break;
                        case "keyup": kind = PointerEventKind.KeyUp; break;
                        default: problems.Add($"{where}: expected \"down\", \"move\" or \"up\" (or \"keydown\" or \"keyup\" with a key)"); break;
                    }
                    break;
                case "key" when isKey:
                    // Enum.TryParse also accepts digits as a numeric value, so a string such as
                    // "32" has to be turned down separately even if a key has that value.
                    if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out pressed) &&
                        pressed != Key.None && Enum.IsDefined(pressed) && !int.TryParse(value.GetString(), out _)) break;
                    problems.Add($"{where}: expected a key name ({string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                    break;
                case "x" or "y" when !isKey:
                    if (value.ValueKind != JsonValueKind.Number)
                    {
                        problems.Add($"{where}: expected a number (world units)");
                        break;
                    }
                    if (property.Name == "x") x = (float)value.GetDouble();
                    else y = (float)value.GetDouble();
                    break;
                // The guards above send "x" or "y" on a key event, and "key" on a pointer event,
                // here as well as misspelt names.
                default:
                    problems.Add(isKey ? $"{where}: unknown key (a key event has frame, kind and key)" : $"{where}: unknown key (an event has frame, kind, x and y)");
                    break;
            }
        }
        // A key event carries position (0, 0) and a pointer event carries Key.None, since those
        // properties are refused for the other sort.
        return problems.Count == before ? new ScriptedPointerEvent(frame, kind, new Vector2(x, y), pressed) : null;
    }
}
