using System.Text.Json;
using Lanternmoth.Engine;

namespace Lanternmoth.ContactSheet;

/// <summary>
/// A level played by its solution file as a player would: the setup's drags and holds that
/// bring the pieces to their solved poses, then the firing, one pointer script counted from the
/// level's first frame.
/// </summary>
/// <param name="Level">The scene's name.</param>
/// <param name="Script">The events as JSON, for the program's --input.</param>
/// <param name="Events">The same events, for a headless run.</param>
/// <param name="Frames">The solution's frames.</param>
/// <param name="HasSetup">Whether the solution says how the pieces are set; without it they stay where the level puts them.</param>
public sealed record LevelPlay(string Level, string Script, IReadOnlyList<ScriptedPointerEvent> Events, int Frames, bool HasSetup)
{
    /// <summary>The play of <paramref name="level"/> from its solution's text, or null with the reason.</summary>
    public static LevelPlay? From(string level, string solutionText, string fileName, out string error)
    {
        ArgumentNullException.ThrowIfNull(solutionText);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(solutionText, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            error = $"{fileName}: not valid JSON: {e.Message}";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("input", out var input) || input.ValueKind != JsonValueKind.Array ||
                !root.TryGetProperty("frames", out var framesValue) || !framesValue.TryGetInt32(out int frames))
            {
                error = $"{fileName}: expected an object with an \"input\" list and \"frames\"";
                return null;
            }
            bool hasSetup = root.TryGetProperty("setup", out var setup) && setup.ValueKind == JsonValueKind.Array;
            var elements = new List<JsonElement>();
            if (hasSetup) elements.AddRange(setup.EnumerateArray());
            elements.AddRange(input.EnumerateArray());
            var raw = elements
                .Select(e => (Frame: e.TryGetProperty("frame", out var f) && f.TryGetInt32(out int n) ? n : 0, Text: e.GetRawText()))
                // Stable: a release and a press on the same frame keep their written order.
                .OrderBy(e => e.Frame)
                .Select(e => e.Text);
            var script = "[" + string.Join(",\n", raw) + "]";
            var events = InputScript.Parse(script, fileName, out error);
            if (events is null) return null;
            int last = events.Count == 0 ? 0 : events.Max(e => e.Frame);
            return new LevelPlay(level, script, events, Math.Max(frames, last + 1), hasSetup);
        }
    }
}
