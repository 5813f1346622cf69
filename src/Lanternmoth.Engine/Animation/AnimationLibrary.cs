/*
 * Builds the animation library from JSON text and gathers the problems it meets into one list, so
 * a single failed load can report them together. Parse reads the clips first and then the
 * controllers, because ReadController turns each state's clip name into a clip object through the
 * library being filled. ReadClip and ReadController return null when their own entry added a
 * problem, and only non-null results are stored. The final ThrowIfAny decides whether the caller
 * gets the library, so a partly filled one does not get out when problems were recorded.
 */
using System.Text.Json;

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

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Idle" and "idle" are two entries, and a
    /// state must spell its clip exactly as the clip's key.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    /// <summary>
    /// An unknown name gives null instead of throwing; ReadController relies on this to report a
    /// missing clip as a content problem.
    /// </summary>
    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    /// <summary>
    /// A clip with a name already present replaces the earlier one. Controllers read before that
    /// were handed the earlier clip object and are not resolved again.
    /// </summary>
    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    public void Add(AnimatorController controller) => _controllers[controller.Name] = controller;

    /// <summary>Reads the library file from a content folder.</summary>
    /// <exception cref="FormatException">The file is not a valid library; the message lists every problem with the file, path and field.</exception>
    public static AnimationLibrary LoadFile(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">The text is not a valid library; the message lists every problem, each naming <paramref name="source"/>, the path and the field.</exception>
    public static AnimationLibrary Parse(string json, string source = FileName)
    {
        // This one error list is shared by the whole parse, which is why the readers below compare
        // counts instead of testing for an empty list.
        var j = new ContentJson(source, new ContentErrors());
        var library = new AnimationLibrary();
        if (j.Parse(json) is { } root && j.IsObject(root, j.Top, "an object with \"clips\" and \"controllers\""))
        {
            j.AllowOnly(root, j.Top, "clips", "controllers");
            var clipsAt = j.Top.Key("clips");
            // A missing section is skipped without a problem being recorded here, so a file with
            // only clips, or with neither section, can still load.
            if (ContentJson.Find(root, "clips") is { } clips && j.IsObject(clips, clipsAt))
                foreach (var p in j.Keys(clips, clipsAt))
                    if (j.IsObject(p.Value, clipsAt.Key(p.Name)) && ReadClip(j, p.Name, p.Value, clipsAt.Key(p.Name)) is { } clip) library.Add(clip);
            // This must stay after the clips loop, whatever order the file uses. A clip that was
            // rejected above is not in the library, so a state naming it adds a "no clip named"
            // problem as well.
            var controllersAt = j.Top.Key("controllers");
            if (ContentJson.Find(root, "controllers") is { } controllers && j.IsObject(controllers, controllersAt))
                foreach (var p in j.Keys(controllers, controllersAt))
                    if (j.IsObject(p.Value, controllersAt.Key(p.Name)) && ReadController(j, library, p.Name, p.Value, controllersAt.Key(p.Name)) is { } controller)
                        library.Add(controller);
        }
        j.ThrowIfAny();
        return library;
    }

    private static AnimationClip? ReadClip(ContentJson j, string name, JsonElement o, Where at)
    {
        // Earlier entries may already have added problems, so only growth counts against this
        // clip: with 2 recorded on entry, it is accepted only if there are still 2 at the end.
        int before = j.Errors.Count;
        j.AllowOnly(o, at, "loop", "length", "tracks", "events");
        var tracks = new List<AnimationTrack>();
        var tracksAt = at.Key("tracks");
        if (ContentJson.Find(o, "tracks") is { } tracksJson && j.IsObject(tracksJson, tracksAt))
            foreach (var p in j.Keys(tracksJson, tracksAt))
            {
                var trackAt = tracksAt.Key(p.Name);
                // The match is case-sensitive, so "Position" falls through to null and is reported
                // as unknown.
                AnimationProperty? property = p.Name switch
                {
                    "position" => AnimationProperty.Position,
                    "scale" => AnimationProperty.Scale,
                    "rotation" => AnimationProperty.Rotation,
                    "color" => AnimationProperty.Color,
                    "alpha" => AnimationProperty.Alpha,
                    _ => null,
                };
                if (property is null)
                {
                    j.Fail(trackAt, $"unknown property '{p.Name}'; expected position, scale, rotation, color or alpha");
                    continue;
                }
                if (!j.IsArray(p.Value, trackAt)) continue;
                if (p.Value.GetArrayLength() == 0)
                {
                    j.Fail(trackAt, "a track needs at least one key");
                    continue;
                }
                var keys = new List<AnimationKey>();
                // A narrower mark than the clip's: one bad key drops its whole track, while the
                // remaining tracks are still checked so their problems are listed too.
                int trackBefore = j.Errors.Count;
                int i = 0;
                foreach (var key in p.Value.EnumerateArray())
                {
                    // The index advances before any skip, so reported paths keep matching
                    // positions in the file's array.
                    var keyAt = trackAt.Index(i++);
                    if (!j.IsObject(key, keyAt)) continue;
                    j.AllowOnly(key, keyAt, "time", "value", "ease");
                    float? time = j.Required(key, "time", keyAt) is { } t ? j.Number(t, keyAt.Key("time")) : null;
                    // Compares with the last key kept, and equal times pass: 0, 0.2, 0.2 is
                    // accepted, while 0, 0.2, 0.1 is reported at the third key.
                    if (time is { } tt && keys.Count > 0 && tt < keys[^1].Time) j.Fail(keyAt, "keys must be in time order");
                    System.Numerics.Vector4? value = null;
                    if (j.Required(key, "value", keyAt) is { } v)
                    {
                        var valueAt = keyAt.Key("value");
                        // The last arm serves rotation and alpha, whose single number goes into x,
                        // the component AnimationClip.Sample reads for both.
                        value = property switch
                        {
                            AnimationProperty.Position => j.Numbers(v, 2, allowSingle: false, valueAt),
                            AnimationProperty.Scale => j.Numbers(v, 2, allowSingle: true, valueAt),
                            AnimationProperty.Color => j.Color(v, valueAt),
                            _ => j.Number(v, valueAt) is { } n ? new System.Numerics.Vector4(n, 0f, 0f, 0f) : null,
                        };
                    }
                    var ease = j.Ease(key, "ease", keyAt, Tweens.Ease.Linear);
                    if (time is { } keyTime && value is { } keyValue) keys.Add(new AnimationKey(keyTime, keyValue, ease));
                }
                if (j.Errors.Count == trackBefore) tracks.Add(new AnimationTrack(property.Value, keys));
            }
        // Events, unlike keys, need no time order in the file, since the AnimationClip constructor
        // sorts them.
        var events = new List<AnimationClipEvent>();
        var eventsAt = at.Key("events");
        if (ContentJson.Find(o, "events") is { } eventsJson && j.IsArray(eventsJson, eventsAt))
        {
            int i = 0;
            foreach (var e in eventsJson.EnumerateArray())
            {
                var eventAt = eventsAt.Index(i++);
                if (!j.IsObject(e, eventAt)) continue;
                j.AllowOnly(e, eventAt, "time", "call", "arg");
                float? time = j.Required(e, "time", eventAt) is { } t ? j.Number(t, eventAt.Key("time")) : null;
                var call = j.RequiredText(e, "call", eventAt);
                var arg = j.Text(e, "arg", eventAt);
                if (time is { } eventTime && call is not null) events.Add(new AnimationClipEvent(eventTime, call, arg));
            }
        }
        // Left null when absent, which makes the clip last until its latest track end or event:
        // tracks ending at 0.4 with an event at 0.5 give 0.5.
        float? length = ContentJson.Find(o, "length") is { } l ? j.Number(l, at.Key("length")) : null;
        bool loop = j.Bool(o, "loop", at, false);
        return j.Errors.Count == before ? new AnimationClip(name, tracks, loop, length, events) : null;
    }

    private static AnimatorController? ReadController(ContentJson j, AnimationLibrary library, string name, JsonElement o, Where at)
    {
        int before = j.Errors.Count;
        j.AllowOnly(o, at, "default", "states", "transitions");
        var states = new List<AnimatorState>();
        var statesAt = at.Key("states");
        if (j.Required(o, "states", at) is { } statesJson && j.IsObject(statesJson, statesAt))
            foreach (var p in j.Keys(statesJson, statesAt))
            {
                var stateAt = statesAt.Key(p.Name);
                if (!j.IsObject(p.Value, stateAt)) continue;
                j.AllowOnly(p.Value, stateAt, "clip", "next", "speed");
                // A state may leave out its clip and keep null here; only a name that finds
                // nothing is a problem.
                AnimationClip? clip = null;
                if (j.Text(p.Value, "clip", stateAt) is { } clipName)
                {
                    clip = library.FindClip(clipName);
                    if (clip is null) j.Fail(stateAt.Key("clip"), $"no clip named '{clipName}'");
                }
                states.Add(new AnimatorState(p.Name, clip, j.Text(p.Value, "next", stateAt), j.Number(p.Value, "speed", stateAt, 1f)));
            }
        var transitions = new List<AnimatorTransition>();
        var transitionsAt = at.Key("transitions");
        if (ContentJson.Find(o, "transitions") is { } transitionsJson && j.IsArray(transitionsJson, transitionsAt))
        {
            int i = 0;
            foreach (var t in transitionsJson.EnumerateArray())
            {
                var transitionAt = transitionsAt.Index(i++);
                if (!j.IsObject(t, transitionAt)) continue;
                j.AllowOnly(t, transitionAt, "from", "trigger", "to", "blend");
                var from = j.Text(t, "from", transitionAt);
                var trigger = j.RequiredText(t, "trigger", transitionAt);
                var to = j.RequiredText(t, "to", transitionAt);
                float blend = j.Number(t, "blend", transitionAt, 0f);
                // An absent "from" and "*" both become null, so the two spellings give the same
                // transition.
                if (trigger is not null && to is not null) transitions.Add(new AnimatorTransition(from is null or "*" ? null : from, trigger, to, blend));
            }
        }
        var defaultState = j.RequiredText(o, "default", at);
        // Leaving here keeps states with unresolved clips, added above despite their problem, from
        // reaching the controller's constructor.
        if (j.Errors.Count > before || defaultState is null) return null;
        try
        {
            return new AnimatorController(name, defaultState, states, transitions);
        }
        catch (ArgumentException e)
        {
            // The constructor's own objection becomes one more listed problem at this controller's
            // path, so Parse goes on to check the controllers after it.
            j.Fail(at, e.Message);
            return null;
        }
    }
}
