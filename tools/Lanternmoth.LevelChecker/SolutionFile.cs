using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A level's solution, content/solutions/NAME.json: { "level", "idea", "pieces": [ { "path",
/// "position": [x, y], "rotation" } ], "input": [ pointer events as for the headless runner ],
/// "frames" }.
/// </summary>
public sealed record SolutionFile(string Level, string Idea, IReadOnlyList<PiecePose> Pieces, IReadOnlyList<ScriptedPointerEvent> Input, int Frames)
{
    public static string PathOf(string level) => $"solutions/{level}.json";

    /// <summary>The solution, or null with every problem (one per line) naming the file and the entry.</summary>
    public static SolutionFile? Parse(string text, string fileName, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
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
            var problems = new List<string>();
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"{fileName}: expected {{ \"level\", \"idea\", \"pieces\", \"input\", \"frames\" }}";
                return null;
            }
            var level = ReadText(root, "level", fileName, problems);
            var idea = ReadText(root, "idea", fileName, problems);
            var pieces = ReadPieces(root, fileName, problems);
            var input = ReadInput(root, fileName, problems);
            int frames = 0;
            if (!root.TryGetProperty("frames", out var f)) problems.Add($"{fileName}: frames: required");
            else if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out frames) || frames < 1)
                problems.Add($"{fileName}: frames: expected a whole number of 1 or more");
            foreach (var property in root.EnumerateObject())
                if (property.Name is not ("level" or "idea" or "pieces" or "input" or "frames"))
                    problems.Add($"{fileName}: {property.Name}: unknown key");
            error = string.Join("\n", problems);
            return problems.Count == 0 ? new SolutionFile(level, idea, pieces, input, frames) : null;
        }
    }

    private static string ReadText(JsonElement root, string key, string fileName, List<string> problems)
    {
        if (root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        problems.Add($"{fileName}: {key}: expected a non-empty text");
        return "";
    }

    private static List<PiecePose> ReadPieces(JsonElement root, string fileName, List<string> problems)
    {
        var pieces = new List<PiecePose>();
        if (!root.TryGetProperty("pieces", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{fileName}: pieces: expected a list of {{ \"path\", \"position\", \"rotation\" }}");
            return pieces;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"{fileName}: pieces[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{at}: expected {{ \"path\", \"position\", \"rotation\" }}");
                continue;
            }
            int before = problems.Count;
            string path = item.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
            if (path.Length == 0) problems.Add($"{at}.path: expected an object path");
            var position = Vector2.Zero;
            if (!item.TryGetProperty("position", out var pos) || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2 ||
                pos[0].ValueKind != JsonValueKind.Number || pos[1].ValueKind != JsonValueKind.Number)
                problems.Add($"{at}.position: expected [x, y] in world units");
            else position = new Vector2((float)pos[0].GetDouble(), (float)pos[1].GetDouble());
            float rotation = 0f;
            if (!item.TryGetProperty("rotation", out var r) || r.ValueKind != JsonValueKind.Number)
                problems.Add($"{at}.rotation: expected a number of degrees");
            else rotation = (float)r.GetDouble();
            foreach (var property in item.EnumerateObject())
                if (property.Name is not ("path" or "position" or "rotation"))
                    problems.Add($"{at}.{property.Name}: unknown key");
            if (problems.Count == before)
            {
                if (pieces.Exists(x => x.Path == path)) problems.Add($"{at}.path: '{path}' is posed twice");
                else pieces.Add(new PiecePose(path, position, rotation));
            }
        }
        return pieces;
    }

    private static IReadOnlyList<ScriptedPointerEvent> ReadInput(JsonElement root, string fileName, List<string> problems)
    {
        if (!root.TryGetProperty("input", out var input))
        {
            problems.Add($"{fileName}: input: required");
            return Array.Empty<ScriptedPointerEvent>();
        }
        // The same events as the headless runner's --input file, read by the same code.
        var events = InputScript.Parse(input.GetRawText(), $"{fileName}: input", out var inputError);
        if (events is null)
        {
            problems.Add(inputError);
            return Array.Empty<ScriptedPointerEvent>();
        }
        return events;
    }
}
