/*
 * Checks that `SceneLoader.Prepare` refuses a faulty scene and says where the fault is: the file,
 * the object's path, the component and the field. Most cases run through one theory, which takes a
 * scene text from `Cases`, puts it beside the helper files of `Shared` and looks for the expected
 * text in the error. Two further tests check that all the problems of one file are reported
 * together, and that a failed load leaves the running scene in place.
 */
namespace Lanternmoth.Engine.Tests.Scenes;

public class SceneLoaderErrorTests
{
    /// <summary>
    /// Holds the prefabs, assets and templates that the cases refer to; the theory copies their
    /// texts into a fixture of its own for each case. `LoopA` and `LoopB` include each other, and
    /// `Outer` and `Inner` place each other, to give the two kinds of cycle. `NeedsPlayer` is well
    /// formed but points at a `Player` that the including scene has to supply. `Broken` is reached
    /// through a field that refers to a prefab, and `BadPiece` by placing a prefab in the scene, so
    /// both ways to a faulty prefab are covered.
    /// </summary>
    private static readonly ContentFixture Shared = new ContentFixture()
        .With("prefabs/Broken.json", """{ "components": [ { "type": "Gadget", "count": true } ] }""")
        .With("assets/Colours.json", """{ "type": "Palette", "colors": ["#FFFFFF"] }""")
        .With("assets/BadAsset.json", """{ "type": "Channel", "title": 3 }""")
        .With("templates/NeedsPlayer.json", """{ "objects": [ { "name": "Hud", "components": [ { "type": "Gadget", "other": "Player" } ] } ] }""")
        .With("templates/LoopA.json", """{ "include": "LoopB" }""")
        .With("templates/LoopB.json", """{ "include": "LoopA" }""")
        .With("prefabs/Outer.json", """{ "children": [ { "prefab": "Inner", "name": "Core" } ] }""")
        .With("prefabs/Inner.json", """{ "children": [ { "prefab": "Outer", "name": "Back" } ] }""")
        .With("prefabs/BadPiece.json", """{ "components": [ { "type": "Gadget", "speed": "fast" } ] }""");

    /// <summary>A scene of an object "Thing" with one Gadget, and an object "Other" that can take calls.</summary>
    private static string Gadget(string fields) => $$"""
        { "objects": [
            { "name": "Thing", "components": [ { "type": "Gadget", {{fields}} } ] },
            { "name": "Other", "components": [ { "type": "CallLog" } ] }
        ] }
        """;

    /// <summary>
    /// Puts a single call into the `onUse` list of the Gadget on `Thing`, which is why the errors
    /// for calls start with `Thing/Gadget.onUse[0]`.
    /// </summary>
    private static string Call(string call) => Gadget($$"""  "onUse": [ {{call}} ] """);

    /// <summary>
    /// Each row is a label, the text of the scene `Bad`, and a part of the error it must cause. The
    /// error names the file that holds the fault, which need not be the scene. Placing `BadPiece`
    /// as `Saw` blames `content/prefabs/BadPiece.json` but gives the path in the scene,
    /// `Saw/Gadget.speed`. In the prefab cycle, `Ring` is an `Outer`, its child `Core` an `Inner`,
    /// and the child `Back` of that an `Outer` again, so `Inner.json` is blamed at
    /// `Ring/Core/Back`. `Lava` is unknown because the fixture defines only `Ball` and `Wall`.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "unknown component type", """{ "objects": [ { "name": "Thing", "components": [ { "type": "Gizmo" } ] } ] }""", "content/scenes/Bad.json: Thing/Gizmo: unknown component type 'Gizmo'" },
        { "type name in the wrong case", """{ "objects": [ { "name": "Thing", "components": [ { "type": "gadget" } ] } ] }""", "Thing/gadget: unknown component type 'gadget' (did you mean 'Gadget'?)" },
        { "the transform as a component", """{ "objects": [ { "name": "Thing", "components": [ { "type": "Transform" } ] } ] }""", "Thing/Transform: the transform is set with the object's \"transform\" key" },
        { "unknown field", Gadget("\"cuont\": 1"), "content/scenes/Bad.json: Thing/Gadget.cuont: unknown field" },
        { "field in the wrong case", Gadget("\"Count\": 1"), "Thing/Gadget.Count: unknown field (did you mean 'count'?)" },
        { "read-only property", Gadget("\"SeenInAwake\": \"x\""), "Thing/Gadget.SeenInAwake: read-only property" },
        { "text for a number", Gadget("\"speed\": \"fast\""), "content/scenes/Bad.json: Thing/Gadget.speed: expected a number" },
        { "fraction for a whole number", Gadget("\"count\": 1.5"), "Thing/Gadget.count: expected a whole number" },
        { "number for a bool", Gadget("\"armed\": 1"), "Thing/Gadget.armed: expected true or false" },
        { "unknown enum name", Gadget("\"mode\": \"Flying\""), "Thing/Gadget.mode: expected one of: Idle, Spinning" },
        { "short vector", Gadget("\"offset\": [1]"), "Thing/Gadget.offset: expected [x, y]" },
        { "colour by name", Gadget("\"color\": \"red\""), "Thing/Gadget.color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "bad hex colour into an int", Gadget("\"tint\": \"#12345\""), "Thing/Gadget.tint: expected a colour" },
        { "unknown layer in a mask", Gadget("\"mask\": [\"Ball\", \"Lava\"]"), "Thing/Gadget.mask[1]: unknown layer 'Lava'" },
        { "rotation of three numbers", Gadget("\"turn\": [0, 0, 1]"), "Thing/Gadget.turn: expected degrees about z, or a quaternion [x, y, z, w]" },
        { "rotation of no length", Gadget("\"heading\": [0, 0, 0, 0]"), "Thing/Gadget.heading: expected a quaternion of non-zero length" },
        { "bad list item", Gadget("\"steps\": [1, \"two\"]"), "Thing/Gadget.steps[1]: expected a whole number" },
        { "null for a number", Gadget("\"count\": null"), "Thing/Gadget.count: expected a whole number, not null" },
        { "field of an inline object", Gadget("\"material\": { \"bounce\": 1 }"), "Thing/Gadget.material.bounce: unknown field" },
        { "unknown object path", Gadget("\"other\": \"Nowhere/Thing\""), "content/scenes/Bad.json: Thing/Gadget.other: no object at path 'Nowhere/Thing'" },
        { "path to an object without the component", Gadget("\"body\": \"Other\""), "Thing/Gadget.body: object 'Other' has no Rigidbody2D component" },
        { "unknown prefab", Gadget("\"spawn\": \"Missing\""), "Thing/Gadget.spawn: no prefab 'Missing' (content/prefabs/Missing.json)" },
        { "prefab with a bad field", Gadget("\"spawn\": \"Broken\""), "content/prefabs/Broken.json: Broken/Gadget.count: expected a whole number" },
        { "asset of another type", Gadget("\"channel\": \"Colours\""), "Thing/Gadget.channel: asset 'Colours' is a Palette, not a Channel" },
        { "asset file with a bad field", Gadget("\"channel\": \"BadAsset\""), "content/assets/BadAsset.json: BadAsset.title: expected a text" },
        { "unknown method", Call("""{ "target": "Other", "component": "CallLog", "method": "Nope" }"""), "content/scenes/Bad.json: Thing/Gadget.onUse[0].method: CallLog has no public method 'Nope'" },
        { "argument of the wrong kind", Call("""{ "target": "Other", "component": "CallLog", "method": "Count", "arg": "many" }"""), "Thing/Gadget.onUse[0].arg: expected a whole number" },
        { "object argument naming no object", Call("""{ "target": "Other", "component": "CallLog", "method": "Point", "arg": "Ghost" }"""), "Thing/Gadget.onUse[0].arg: no object at path 'Ghost'" },
        { "missing argument", Call("""{ "target": "Other", "component": "CallLog", "method": "Count" }"""), "Thing/Gadget.onUse[0].method: CallLog.Count takes an argument" },
        { "method that returns a value", Call("""{ "target": "Other", "component": "CallLog", "method": "Answer" }"""), "Thing/Gadget.onUse[0].method: CallLog.Answer returns a value" },
        { "call target without the component", Call("""{ "target": "Thing", "component": "CallLog", "method": "Ping" }"""), "Thing/Gadget.onUse[0].target: object 'Thing' has no CallLog component" },
        { "call without a method", Call("""{ "target": "Other" }"""), "Thing/Gadget.onUse[0].method: required" },
        { "unknown layer", """{ "objects": [ { "name": "Thing", "layer": "Lava" } ] }""", "content/scenes/Bad.json: Thing.layer: unknown layer 'Lava'" },
        { "unknown object key", """{ "objects": [ { "name": "Thing", "colour": 1 } ] }""", "content/scenes/Bad.json: Thing.colour: unknown key" },
        { "bad transform value", """{ "objects": [ { "name": "Thing", "transform": { "position": "here" } } ] }""", "content/scenes/Bad.json: Thing.transform.position: expected [x, y] or [x, y, z]" },
        { "error deep in the tree", """{ "objects": [ { "name": "Canvas", "children": [ { "name": "HUD", "components": [ { "type": "Gadget", "speed": "x" } ] } ] } ] }""", "content/scenes/Bad.json: Canvas/HUD/Gadget.speed: expected a number" },
        { "two objects at one path", """{ "objects": [ { "name": "Twin" }, { "name": "Twin" }, { "name": "Thing", "components": [ { "type": "Gadget", "other": "Twin" } ] } ] }""", "Thing/Gadget.other: 'Twin' names 2 objects" },
        { "object without a name", """{ "objects": [ { "tag": "x" } ] }""", "content/scenes/Bad.json: objects[0].name: required" },
        { "not JSON", """{ "objects": [ """, "content/scenes/Bad.json: not valid JSON" },
        { "missing template", """{ "include": "Nope", "objects": [] }""", "content/scenes/Bad.json: include: no template 'Nope' (content/templates/Nope.json)" },
        { "template path the level does not provide", """{ "include": "NeedsPlayer" }""", "content/templates/NeedsPlayer.json: Hud/Gadget.other: no object at path 'Player'" },
        { "include cycle", """{ "include": "LoopA" }""", "content/templates/LoopB.json: include: include cycle: content/scenes/Bad.json -> content/templates/LoopA.json -> content/templates/LoopB.json -> content/templates/LoopA.json" },
        { "missing prefab", """{ "objects": [ { "name": "Box", "children": [ { "prefab": "Nope", "name": "Lid" } ] } ] }""", "content/scenes/Bad.json: Box/Lid.prefab: no prefab 'Nope' (content/prefabs/Nope.json)" },
        { "prefab cycle", """{ "objects": [ { "prefab": "Outer", "name": "Ring" } ] }""", "content/prefabs/Inner.json: Ring/Core/Back.prefab: prefab cycle: Outer -> Inner -> Outer" },
        { "prefab name that is not one", """{ "objects": [ { "prefab": 3, "name": "Box" } ] }""", "content/scenes/Bad.json: objects[0].prefab: expected a prefab name" },
        { "bad field in a placed prefab", """{ "objects": [ { "prefab": "BadPiece", "name": "Saw" } ] }""", "content/prefabs/BadPiece.json: Saw/Gadget.speed: expected a number" },
        { "bad override of a placed prefab", """{ "objects": [ { "prefab": "Outer", "name": "Ring", "components": [ { "type": "Gadget", "count": "x" } ] } ] }""", "content/scenes/Bad.json: Ring/Gadget.count: expected a whole number" },
        { "override of a missing object", """{ "objects": [ { "override": "Ghost", "active": false } ] }""", "content/scenes/Bad.json: Ghost: override: no object at this path" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_refused_with_its_file_object_and_field(string problem, string scene, string expected)
    {
        // A new fixture for each case keeps one case's `scenes/Bad.json` out of the next. Its
        // constructor has already added `layers.json`, so that file is not in the list to copy.
        var loader = new ContentFixture().With("scenes/Bad.json", scene);
        // This list must name each file added to `Shared`. A file missing here would be absent
        // from the loader's content, and its case would get an error about a missing file in place
        // of the one it expects.
        foreach (var path in new[] { "prefabs/Broken.json", "assets/Colours.json", "assets/BadAsset.json", "templates/NeedsPlayer.json", "templates/LoopA.json", "templates/LoopB.json", "prefabs/Outer.json", "prefabs/Inner.json", "prefabs/BadPiece.json" })
            loader.Files.Add(path, Shared.Files.ReadText(path)!);

        // `Prepare` checks the scene without a runtime: it returns the plan, or null with the
        // problems in `error`.
        var plan = loader.Loader().Prepare("Bad", out var error);

        Assert.Null(plan);
        // Looks for the expected text anywhere in the error, so a row may leave out the file name,
        // and other problems may be reported beside it. `Assert.True` is used with a message so
        // that a failure shows the row's label and the whole error.
        Assert.True(error.Contains(expected, StringComparison.Ordinal), $"{problem}: expected \"{expected}\" in:\n{error}");
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_just_the_first()
    {
        // Holds four faults on two objects: a layer and two fields on `A`, and a component type on
        // `B`. Reading has to go on past a bad value, a bad component and a bad object to find
        // them all.
        var content = new ContentFixture().With("scenes/Bad.json", """
            { "objects": [
                { "name": "A", "layer": "Lava", "components": [ { "type": "Gadget", "count": "x", "speed": true } ] },
                { "name": "B", "components": [ { "type": "Gizmo" } ] }
            ] }
            """);

        content.Loader().Prepare("Bad", out var error);

        // Whole lines are compared here, so the hint about `content/layers.json` after the layer
        // problem is part of the expected text. The order is that of the file: the object's own
        // keys, then its components, then the next object.
        Assert.Equal(new[]
        {
            "content/scenes/Bad.json: A.layer: unknown layer 'Lava' (layers are named in content/layers.json)",
            "content/scenes/Bad.json: A/Gadget.count: expected a whole number",
            "content/scenes/Bad.json: A/Gadget.speed: expected a number",
            "content/scenes/Bad.json: B/Gizmo: unknown component type 'Gizmo'",
        }, error.Split('\n'));
    }

    [Fact]
    public void A_scene_that_does_not_check_leaves_the_running_scene_alone()
    {
        var content = new ContentFixture()
            .With("scenes/Good.json", """{ "objects": [ { "name": "Keep" } ] }""")
            .With("scenes/Bad.json", Gadget("\"count\": \"x\""));
        var rt = content.Runtime();
        // Loads through the fixture, which itself asserts that `Good` loaded without a log entry,
        // so the test starts from a scene known to be running.
        ContentFixture.Load(rt, "Good");
        // Added only after `Good` has loaded, so the entries it collects belong to the attempt to
        // load `Bad`.
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);

        rt.Scenes.LoadScene("Bad");
        // A frame is run before the checks, because the test does not rely on `LoadScene` having
        // acted by the time it returns; the fixture's `Load` uses `LoadImmediately` instead.
        rt.Step(1 / 60.0);

        // `Single` also fails if `Thing` or `Other` from the refused scene had been built beside
        // `Keep`.
        Assert.Equal("Keep", Assert.Single(rt.Scenes.ActiveScene.RootObjects).Name);
        // The failure must show up as a logged error with the same file and field path that
        // `Prepare` reports; no exception may come out of `LoadScene` or `Step`.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("content/scenes/Bad.json: Thing/Gadget.count", StringComparison.Ordinal));
    }
}
