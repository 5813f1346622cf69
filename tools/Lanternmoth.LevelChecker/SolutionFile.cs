using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A level's solution, content/solutions/NAME.json: { "level", "idea", "pieces": [ pose… ],
/// "setup": [ pointer events ], "input": [ pointer events as for the headless runner ], "frames" }.
/// A pose names the piece by its "path" and gives, for a wall, "position": [x, y] and "rotation";
/// for a track piece or a portal's entrance, "distance" along its track from the start marker; for
/// a hold piece or a pipe's handle, "rotation" alone, the angle of what it turns. The setup is the
/// player's hand bringing the pieces into those poses (drags and holds), written by
/// <see cref="SetupWriter"/>; the input is the firing that follows it. Both count frames from the
/// level's first frame.
/// </summary>
public sealed record SolutionFile(string Level, string Idea, IReadOnlyList<PiecePose> Pieces, IReadOnlyList<ScriptedPointerEvent> Input, int Frames,
    IReadOnlyList<ScriptedPointerEvent>? Setup = null)
{
    /// <summary>The keys of a solution file, in the order the writer puts them.</summary>
    public static readonly string[] Keys = ["level", "idea", "pieces", "setup", "input", "frames"];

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
            var input = ReadInput(root, "input", fileName, problems);
            var setup = root.TryGetProperty("setup", out _) ? ReadInput(root, "setup", fileName, problems) : null;
            int frames = 0;
            if (!root.TryGetProperty("frames", out var f)) problems.Add($"{fileName}: frames: required");
            else if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out frames) || frames < 1)
                problems.Add($"{fileName}: frames: expected a whole number of 1 or more");
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(Keys, property.Name) < 0)
                    problems.Add($"{fileName}: {property.Name}: unknown key");
            error = string.Join("\n", problems);
            return problems.Count == 0 ? new SolutionFile(level, idea, pieces, input, frames, setup) : null;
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
            problems.Add($"{fileName}: pieces: expected a list of {{ \"path\", \"position\", \"rotation\" }}, {{ \"path\", \"distance\" }} or {{ \"path\", \"rotation\" }}");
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
            bool hasPosition = item.TryGetProperty("position", out var pos);
            bool hasRotation = item.TryGetProperty("rotation", out var r);
            bool hasDistance = item.TryGetProperty("distance", out var dist);
            Vector2? position = null;
            float? rotation = null;
            float? distance = null;
            if (hasDistance)
            {
                // A track piece: its distance along the track says it all.
                if (dist.ValueKind != JsonValueKind.Number) problems.Add($"{at}.distance: expected a distance in world units along the track");
                else distance = (float)dist.GetDouble();
                if (hasPosition || hasRotation) problems.Add($"{at}: a track piece takes \"distance\" alone, without \"position\" or \"rotation\"");
            }
            else
            {
                // A wall takes both; a hold piece, its angle alone.
                if (hasPosition || !hasRotation)
                {
                    if (!hasPosition || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2 ||
                        pos[0].ValueKind != JsonValueKind.Number || pos[1].ValueKind != JsonValueKind.Number)
                        problems.Add($"{at}.position: expected [x, y] in world units");
                    else position = new Vector2((float)pos[0].GetDouble(), (float)pos[1].GetDouble());
                }
                if (!hasRotation || r.ValueKind != JsonValueKind.Number) problems.Add($"{at}.rotation: expected a number of degrees");
                else rotation = (float)r.GetDouble();
            }
            foreach (var property in item.EnumerateObject())
                if (property.Name is not ("path" or "position" or "rotation" or "distance"))
                    problems.Add($"{at}.{property.Name}: unknown key");
            if (problems.Count == before)
            {
                if (pieces.Exists(x => x.Path == path)) problems.Add($"{at}.path: '{path}' is posed twice");
                else pieces.Add(new PiecePose(path, position, rotation, distance));
            }
        }
        return pieces;
    }

    private static IReadOnlyList<ScriptedPointerEvent> ReadInput(JsonElement root, string key, string fileName, List<string> problems)
    {
        if (!root.TryGetProperty(key, out var input))
        {
            problems.Add($"{fileName}: {key}: required");
            return Array.Empty<ScriptedPointerEvent>();
        }
        // The same events as the headless runner's --input file, read by the same code.
        var events = InputScript.Parse(input.GetRawText(), $"{fileName}: {key}", out var inputError);
        if (events is null)
        {
            problems.Add(inputError);
            return Array.Empty<ScriptedPointerEvent>();
        }
        return events;
    }
}
