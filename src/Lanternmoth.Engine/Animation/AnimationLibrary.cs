using Newtonsoft.Json.Linq;

namespace Lanternmoth.Engine.Animation;

/// <summary>
/// The clips and controllers of the game's animations, read from content (animations.json) and
/// handed to the runtime as a service, where every <see cref="Animator"/> looks up its controller.
/// </summary>
/// <remarks>
/// File shape: <c>{ "clips": { name: clip }, "controllers": { name: controller } }</c>. A clip is
/// <c>{ "loop": false, "length": 0.4, "tracks": { "position"|"scale"|"rotation"|"color"|"alpha":
/// [ { "time": 0, "value": …, "ease": "OutBack" } ] }, "events": [ { "time", "call", "arg" } ] }</c>;
/// position and scale take [x, y] (scale also one number), rotation and alpha one number, colour
/// "#RRGGBBAA" or four numbers; a key's ease shapes the way to the next key (linear if absent).
/// A controller is <c>{ "default": state, "states": { name: { "clip", "next", "speed" } },
/// "transitions": [ { "from": state or "*", "trigger", "to", "blend" } ] }</c>.
/// </remarks>
public sealed class AnimationLibrary
{
    public const string FileName = "animations.json";

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    public void Add(AnimatorController controller) => _controllers[controller.Name] = controller;

    /// <summary>Reads the library file from a content folder.</summary>
    /// <exception cref="FormatException">The file is not a valid library; the message names the file, path and field.</exception>
    public static AnimationLibrary LoadFile(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">The text is not a valid library; the message names <paramref name="source"/>, path and field.</exception>
    public static AnimationLibrary Parse(string json, string source = FileName)
    {
        var j = new ContentJson(source);
        var root = j.Root(json);
        j.AllowOnly(root, "clips", "controllers");
        var library = new AnimationLibrary();
        if (root["clips"] is { } clips)
            foreach (var p in j.Object(clips).Properties())
                library.Add(ReadClip(j, p.Name, j.Object(p.Value)));
        if (root["controllers"] is { } controllers)
            foreach (var p in j.Object(controllers).Properties())
                library.Add(ReadController(j, library, p.Name, j.Object(p.Value)));
        return library;
    }

    private static AnimationClip ReadClip(ContentJson j, string name, JObject o)
    {
        j.AllowOnly(o, "loop", "length", "tracks", "events");
        var tracks = new List<AnimationTrack>();
        if (o["tracks"] is { } tracksToken)
            foreach (var p in j.Object(tracksToken).Properties())
            {
                var property = p.Name switch
                {
                    "position" => AnimationProperty.Position,
                    "scale" => AnimationProperty.Scale,
                    "rotation" => AnimationProperty.Rotation,
                    "color" => AnimationProperty.Color,
                    "alpha" => AnimationProperty.Alpha,
                    _ => throw j.Fail(p, $"unknown property '{p.Name}'; expected position, scale, rotation, color or alpha"),
                };
                var keys = new List<AnimationKey>();
                var array = j.Array(p.Value);
                if (array.Count == 0) throw j.Fail(array, "a track needs at least one key");
                foreach (var k in array)
                {
                    var key = j.Object(k);
                    j.AllowOnly(key, "time", "value", "ease");
                    float time = j.Number(j.Required(key, "time"));
                    if (keys.Count > 0 && time < keys[^1].Time) throw j.Fail(key, "keys must be in time order");
                    var v = j.Required(key, "value");
                    var value = property switch
                    {
                        AnimationProperty.Position => j.Numbers(v, 2, allowSingle: false),
                        AnimationProperty.Scale => j.Numbers(v, 2, allowSingle: true),
                        AnimationProperty.Color => j.Color(v),
                        _ => new System.Numerics.Vector4(j.Number(v), 0f, 0f, 0f),
                    };
                    keys.Add(new AnimationKey(time, value, j.Ease(key, "ease", Tweens.Ease.Linear)));
                }
                tracks.Add(new AnimationTrack(property, keys));
            }
        var events = new List<AnimationClipEvent>();
        if (o["events"] is { } eventsToken)
            foreach (var e in j.Array(eventsToken))
            {
                var ev = j.Object(e);
                j.AllowOnly(ev, "time", "call", "arg");
                events.Add(new AnimationClipEvent(j.Number(j.Required(ev, "time")), j.RequiredText(ev, "call"), j.Text(ev, "arg")));
            }
        float? length = o["length"] is { } l ? j.Number(l) : null;
        return new AnimationClip(name, tracks, j.Bool(o, "loop", false), length, events);
    }

    private static AnimatorController ReadController(ContentJson j, AnimationLibrary library, string name, JObject o)
    {
        j.AllowOnly(o, "default", "states", "transitions");
        var states = new List<AnimatorState>();
        foreach (var p in j.Object(j.Required(o, "states")).Properties())
        {
            var s = j.Object(p.Value);
            j.AllowOnly(s, "clip", "next", "speed");
            AnimationClip? clip = null;
            if (j.Text(s, "clip") is { } clipName)
                clip = library.FindClip(clipName) ?? throw j.Fail(s["clip"]!, $"no clip named '{clipName}'");
            states.Add(new AnimatorState(p.Name, clip, j.Text(s, "next"), j.Number(s, "speed", 1f)));
        }
        var transitions = new List<AnimatorTransition>();
        if (o["transitions"] is { } tt)
            foreach (var t in j.Array(tt))
            {
                var tr = j.Object(t);
                j.AllowOnly(tr, "from", "trigger", "to", "blend");
                var from = j.Text(tr, "from");
                transitions.Add(new AnimatorTransition(from is null or "*" ? null : from, j.RequiredText(tr, "trigger"),
                    j.RequiredText(tr, "to"), j.Number(tr, "blend", 0f)));
            }
        try
        {
            return new AnimatorController(name, j.RequiredText(o, "default"), states, transitions);
        }
        catch (ArgumentException e)
        {
            throw j.Fail(o, e.Message);
        }
    }
}
