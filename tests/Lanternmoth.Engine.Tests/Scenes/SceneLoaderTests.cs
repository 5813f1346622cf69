/*
 * Feeds JSON content held in memory to the scene loader and checks the objects, components and
 * assets that come out. A test usually lists its files in a ContentFixture, takes a runtime from
 * it, loads a scene by name and looks objects up by slash-separated path. The probes are the
 * Gadget and CallLog components and the Channel asset, whose fields show what was set, when, and
 * whether instances are shared. Where a test needs the loader itself, to share it between runtimes
 * or to check files without running a scene, it makes the loader first and passes it on.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>
    /// The Lid refers to "Crate", the root of its own prefab, so each built copy must resolve that
    /// path within itself. The words array is there to show whether two copies share one array.
    /// </summary>
    private const string Crate = """
        {
          "components": [
            { "type": "Gadget", "count": 9, "words": ["x"] },
            { "type": "CircleCollider2D", "radius": 0.5 }
          ],
          "children": [ { "name": "Lid", "components": [ { "type": "Gadget", "other": "Crate" } ] } ]
        }
        """;

    /// <summary>
    /// Shared by the first three tests, which each build their own runtimes from it. Box refers to
    /// Later and Later/Inner, which stand after it in the file, so resolving paths while objects
    /// are still being built would find nothing. The asset name "Plain" deliberately has no file.
    /// </summary>
    private static readonly ContentFixture Everything = new ContentFixture()
        .With("prefabs/Crate.json", Crate)
        .With("assets/Shared.json", """{ "type": "Channel", "title": "shared", "next": "Plain" }""")
        .With("scenes/Main.json", """
            {
              "objects": [
                {
                  "name": "Box", "tag": "Crate", "layer": "Wall",
                  "transform": { "position": [1, 2], "rotation": 90, "scale": [2, 3] },
                  "components": [ {
                    "type": "Gadget", "count": 3, "speed": 2.5, "armed": true, "label": "box", "mode": "Spinning",
                    "offset": [1, -1], "spot": [1, 2, 3], "turn": 90, "heading": [0, 0, -2, 0], "tint": "#1B1C3A", "color": "#FF000080", "mask": ["Ball", "Wall"],
                    "steps": [1, 2, 3], "words": ["a", "b"],
                    "other": "Later/Inner", "anchor": "Later", "body": "Later/Inner", "peers": ["Box", "Later/Inner"],
                    "spawn": "Crate", "channel": "Shared", "material": { "friction": 0.1, "bounciness": 0.9 }, "Power": 7
                  } ]
                },
                {
                  "name": "Later", "active": false,
                  "children": [ {
                    "name": "Inner",
                    "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "Gadget", "channel": "Shared" } ]
                  } ]
                }
              ]
            }
            """);

    [Fact]
    public void Fields_are_set_before_Awake_and_paths_resolve_whatever_the_order()
    {
        var rt = Everything.Runtime();
        ContentFixture.Load(rt, "Main");
        var box = ContentFixture.Find(rt, "Box");
        var inner = ContentFixture.Find(rt, "Later/Inner");
        var g = box.GetComponent<Gadget>()!;

        // Gadget records this text during Awake, so it proves the timing, while the assertions
        // below only prove the final values. It begins with the count, speed and label, and then
        // gives the names of the references, already resolved though Later comes after Box.
        Assert.Equal("3 2.5 box Inner Inner Crate Shared", g.SeenInAwake);
        Assert.Equal((true, GadgetMode.Spinning, new Vector2(1, -1), new Vector3(1, 2, 3)), (g.armed, g.mode, g.offset, g.spot));
        // Degrees about z as the transform takes them; a quaternion written out keeps its sign, at unit length.
        Assert.Equal(MathX.FromZ(90), g.turn);
        // The file gives [0, 0, -2, 0], of length 2; dividing by that gives (0, 0, -1, 0).
        // Flipping the sign would give the same rotation but fail here.
        Assert.Equal(new Quaternion(0, 0, -1, 0), g.heading);
        Assert.Equal(0x1B1C3A, g.tint);
        // The alpha comes last in the eight-digit form: 80 is 128 in hexadecimal, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.color);
        // A mask has one bit per named layer. Ball is layer 8 and Wall is layer 9, as asserted
        // below, so the list becomes 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), g.mask);
        Assert.Equal(new[] { 1, 2, 3 }, g.steps);
        Assert.Equal(new[] { "a", "b" }, g.words);
        Assert.Same(inner, g.other);
        // The same kind of path gives what the field's type asks for: the object itself for other,
        // its Transform for anchor, its Rigidbody2D for body and its Gadget for each entry of
        // peers.
        Assert.Same(ContentFixture.Find(rt, "Later").Transform, g.anchor);
        Assert.Same(inner.GetComponent<Rigidbody2D>(), g.body);
        Assert.Equal(RigidbodyType2D.Kinematic, g.body!.BodyType);
        Assert.Equal(new[] { g, inner.GetComponent<Gadget>()! }, g.peers);
        Assert.Equal((0.1f, 0.9f), (g.material!.friction, g.material.bounciness));
        Assert.Equal(7f, g.Power);

        Assert.Equal(("Crate", 9), (box.Tag, box.Layer));
        Assert.Equal(8, rt.Layers.NameToLayer("Ball"));
        // Two numbers are enough for a position or a scale. The missing z becomes 0 for the
        // position but 1 for the scale, so that flat content isn't squashed to nothing.
        Assert.Equal(new Vector3(1, 2, 0), box.Transform.LocalPosition);
        Assert.Equal(90f, box.Transform.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 3, 1), box.Transform.LocalScale);
        // An object inactive at load gets its fields but no Awake yet.
        Assert.False(inner.ActiveInHierarchy);
        Assert.Equal("", inner.GetComponent<Gadget>()!.SeenInAwake);
    }

    [Fact]
    public void A_named_asset_is_made_once_per_runtime_with_its_file_fields()
    {
        // Both runtimes share one loader, so an asset cached in the loader instead of in the
        // runtime would turn up in both and fail the NotSame check.
        var loader = Everything.Loader();
        var first = Everything.Runtime(loader);
        var second = Everything.Runtime(loader);
        ContentFixture.Load(first, "Main");
        ContentFixture.Load(second, "Main");

        var a = ContentFixture.Find(first, "Box").GetComponent<Gadget>()!.channel!;
        Assert.Same(a, ContentFixture.Find(first, "Later/Inner").GetComponent<Gadget>()!.channel);
        // Two objects name this asset, yet loads stays at 1: the second reference gets the
        // instance already made.
        Assert.Equal(("shared", 1), (a.title, a.loads));
        // An asset without a file is the field's type with its defaults.
        Assert.Equal(("Plain", ""), (a.next!.Name, a.next.title));
        Assert.NotSame(a, ContentFixture.Find(second, "Box").GetComponent<Gadget>()!.channel);

        // Loading the scene again replaces its objects but not the runtime's assets, so the new
        // Box gets the old instance and loads doesn't rise.
        ContentFixture.Load(first, "Main");
        Assert.Same(a, ContentFixture.Find(first, "Box").GetComponent<Gadget>()!.channel);
        Assert.Equal(1, a.loads);
    }

    [Fact]
    public void A_prefab_builds_a_fresh_tree_each_time_with_paths_inside_it()
    {
        var loader = Everything.Loader();
        var rt = Everything.Runtime(loader);
        ContentFixture.Load(rt, "Main");
        var prefab = ContentFixture.Find(rt, "Box").GetComponent<Gadget>()!.spawn!;
        // The loader hands out one prefab object per name, the same one the spawn field received.
        Assert.Same(loader.LoadPrefab("Crate", out _), prefab);

        var one = prefab.Instantiate(rt);
        var two = prefab.Instantiate(rt, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Equal(("Crate", 9, 0.5f), (one.Name, one.GetComponent<Gadget>()!.count, one.GetComponent<CircleCollider2D>()!.radius));
        // The path "Crate" inside the prefab must lead to the copy being built. With two copies in
        // the runtime, a search by name through the scene could give the wrong one.
        Assert.Same(one, one.Transform.Find("Lid")!.GetComponent<Gadget>()!.other);
        Assert.Same(two, two.Transform.Find("Lid")!.GetComponent<Gadget>()!.other);
        // Arrays must be made anew for each copy, or a change to one crate's words would show in
        // the other.
        Assert.NotSame(one.GetComponent<Gadget>()!.words, two.GetComponent<Gadget>()!.words);
        // Awake has run with the prefab's count of 9, and the speed, which the prefab leaves out,
        // at 0.
        Assert.StartsWith("9 0 ", two.GetComponent<Gadget>()!.SeenInAwake);
        Assert.Equal(new Vector3(5, 0, 0), two.Transform.Position);
    }

    [Fact]
    public void Configured_calls_run_in_their_order_with_their_constant_arguments()
    {
        // Writes one call entry as JSON. The argument is pasted in as it stands, so text must
        // bring its own quotes: "\"hello\"" is a string and "3" a number. Without an argument the
        // key is left out altogether.
        string Call(string method, string? arg = null, string target = "Speaker", string component = "CallLog") =>
            $$"""{ "target": "{{target}}", "component": "{{component}}", "method": "{{method}}"{{(arg is null ? "" : ", \"arg\": " + arg)}} }""";
        // Play appears with a number and with text because the JSON kind of the argument picks the
        // overload: 2 gives "int 2" and "theme" gives "text theme" in the log.
        var calls = string.Join(",\n", Call("Ping"), Call("Count", "3"), Call("Scale", "1.5"), Call("Say", "\"hello\""),
            Call("Toggle", "true"), Call("Point", "\"Button\""), Call("Play", "2"), Call("Play", "\"theme\""),
            Call("Volume", "0.5"), Call("SetActive", "false", target: "Lamp", component: "GameObject"), Call("Ping"));
        var content = new ContentFixture().With("scenes/Calls.json", $$"""
            {
              "objects": [
                { "name": "Button", "components": [ { "type": "Gadget", "onUse": [ {{calls}} ] } ] },
                { "name": "Speaker", "components": [ { "type": "CallLog", "who": "S" } ] },
                { "name": "Lamp" }
              ]
            }
            """);
        var rt = content.Runtime();
        ContentFixture.Load(rt, "Calls");

        ContentFixture.Find(rt, "Button").GetComponent<Gadget>()!.onUse.Invoke();

        // Volume and SetActive write nothing to the log, so their effects are checked separately
        // below. The second Ping comes after them in the list and shows that the run went on past
        // both.
        Assert.Equal(new[] { "S.Ping", "S.Count(3)", "S.Scale(1.5)", "S.Say(hello)", "S.Toggle(True)", "S.Point(Button)", "S.Play(int 2)", "S.Play(text theme)", "S.Ping" },
            rt.Services.Get<List<string>>());
        Assert.Equal(0.5f, ContentFixture.Find(rt, "Speaker").GetComponent<CallLog>()!.Volume);
        Assert.False(ContentFixture.Find(rt, "Lamp").ActiveSelf);
    }

    [Fact]
    public void Included_objects_join_the_scene_and_overrides_change_them_by_path()
    {
        // Hud's Score refers to Player, which only the level provides, and Player refers back to
        // Hud/Score. Paths can therefore be resolved only after the included and own objects have
        // been put together. The include key takes a single name or a list.
        var content = new ContentFixture()
            .With("templates/Hud.json", """
                { "objects": [ { "name": "Hud", "children": [
                    { "name": "Score", "components": [ { "type": "Gadget", "count": 1, "label": "score", "other": "Player" } ] } ] } ] }
                """)
            .With("templates/Base.json", """{ "include": "Hud", "objects": [ { "name": "Managers" } ] }""")
            .With("scenes/Level.json", """
                {
                  "include": ["Base"],
                  "objects": [
                    { "name": "Player", "components": [ { "type": "Gadget", "other": "Hud/Score" } ] },
                    {
                      "override": "Hud/Score",
                      "transform": { "position": [0, 4] },
                      "components": [ { "type": "Gadget", "count": 5 }, { "type": "CallLog", "who": "added" } ],
                      "children": [ { "name": "Shadow" } ]
                    }
                  ]
                }
                """);
        var loader = content.Loader();
        var rt = content.Runtime(loader);
        ContentFixture.Load(rt, "Level");

        // Included objects come before the including file's own, at every depth: Level includes
        // Base, which includes Hud, giving Hud, Managers, Player. The override entry adds no root
        // of its own.
        Assert.Equal(new[] { "Hud", "Managers", "Player" }, rt.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        var score = ContentFixture.Find(rt, "Hud/Score");
        var gadgets = new List<Gadget>();
        score.GetComponents(gadgets);
        // A component of a type the object already has is merged into it, not added as a second
        // one. The count changes from 1 to 5 and the label, which the override leaves out, stays
        // "score". CallLog has no counterpart, so it is added.
        var g = Assert.Single(gadgets);
        Assert.Equal((5, "score"), (g.count, g.label));
        Assert.Same(ContentFixture.Find(rt, "Player"), g.other);
        Assert.Same(score, ContentFixture.Find(rt, "Player").GetComponent<Gadget>()!.other);
        Assert.Equal("added", score.GetComponent<CallLog>()!.who);
        Assert.NotNull(score.Transform.Find("Shadow"));
        Assert.Equal(new Vector3(0, 4, 0), score.Transform.LocalPosition);
        // On its own, the template may name objects that the levels including it provide.
        Assert.Empty(loader.CheckFile("templates/Hud.json"));
    }

    [Fact]
    public void A_prefab_placed_in_a_scene_takes_the_entry_keys_field_by_field()
    {
        // Three layers are at work here: Wall is a plain prefab, Rail places a Wall as its child
        // Slider and changes it, and the scene places both and changes them again. Paths in each
        // prefab start with that prefab's own name, even where the copy is named differently.
        var content = new ContentFixture()
            .With("prefabs/Wall.json", """
                {
                  "tag": "Wall", "layer": "Wall",
                  "components": [ { "type": "Gadget", "count": 2, "speed": 1.5, "label": "wall", "other": "Wall/Knob" }, { "type": "CircleCollider2D", "radius": 0.5 } ],
                  "children": [ { "name": "Knob", "components": [ { "type": "Gadget", "label": "knob", "other": "Wall" } ] } ]
                }
                """)
            .With("prefabs/Rail.json", """
                {
                  "components": [ { "type": "Gadget", "label": "rail", "other": "Rail/Slider/Knob" } ],
                  "children": [ { "prefab": "Wall", "name": "Slider", "transform": { "position": [1, 0] }, "components": [ { "type": "Gadget", "count": 7 } ] } ]
                }
                """)
            .With("scenes/Level.json", """
                {
                  "objects": [
                    { "name": "Holder", "children": [
                      { "prefab": "Wall", "name": "WallA", "transform": { "rotation": 30 },
                        "components": [ { "type": "Gadget", "speed": 4 }, { "type": "CallLog", "who": "added" } ],
                        "children": [ { "name": "Knob", "active": false }, { "name": "Extra" } ] } ] },
                    { "prefab": "Wall" },
                    { "prefab": "Rail", "name": "Track", "transform": { "position": [0, 3] },
                      "children": [ { "name": "Slider", "components": [ { "type": "Gadget", "label": "moved" } ] } ] }
                  ]
                }
                """);
        var rt = content.Runtime(content.Loader());
        ContentFixture.Load(rt, "Level");

        Assert.Equal(new[] { "Holder", "Wall", "Track" }, rt.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        var wallA = ContentFixture.Find(rt, "Holder/WallA");
        var gadget = wallA.GetComponent<Gadget>()!;
        // The scene's entry gives only the speed, so count 2 and label "wall" come from the prefab
        // and 4 replaces 1.5.
        Assert.Equal((2, 4f, "wall"), (gadget.count, gadget.speed, gadget.label));
        // The angle is rounded because turning 30 degrees into a quaternion and back can leave a
        // small float error.
        Assert.Equal(("Wall", 30f), (wallA.Tag, MathF.Round(wallA.Transform.LocalEulerAngles.Z)));
        // The prefab's components keep their order and new ones follow them.
        Assert.Equal(new[] { "Gadget", "CircleCollider2D", "CallLog" }, wallA.Components.Where(c => c is not Transform).Select(c => c.GetType().Name));
        // The prefab's own paths name this copy, not the prefab's root.
        var knob = ContentFixture.Find(rt, "Holder/WallA/Knob");
        Assert.Same(knob, gadget.other);
        Assert.Same(wallA, knob.GetComponent<Gadget>()!.other);
        Assert.False(knob.ActiveSelf);
        // Children are matched by name: the entry for Knob changes the existing child, while Extra
        // matches none and is appended.
        Assert.Equal(new[] { "Knob", "Extra" }, Enumerable.Range(0, wallA.Transform.ChildCount).Select(i => wallA.Transform.GetChild(i).GameObject.Name));
        // Placed without a name, the copy keeps the prefab's name, and its paths still lead to
        // itself and not to WallA.
        Assert.Same(ContentFixture.Find(rt, "Wall/Knob"), ContentFixture.Find(rt, "Wall").GetComponent<Gadget>()!.other);

        // Nested: the rail's slider is a wall changed by the rail, then by the scene.
        var slider = ContentFixture.Find(rt, "Track/Slider");
        var sliderGadget = slider.GetComponent<Gadget>()!;
        // Each value comes from a different layer: count 7 from Rail, speed 1.5 from Wall and the
        // label from the scene, which is applied last.
        Assert.Equal((7, 1.5f, "moved"), (sliderGadget.count, sliderGadget.speed, sliderGadget.label));
        Assert.Equal(new Vector3(1, 0, 0), slider.Transform.LocalPosition);
        // Rail writes this path as "Rail/Slider/Knob"; its first step stands for the copy's root,
        // here named Track.
        Assert.Same(ContentFixture.Find(rt, "Track/Slider/Knob"), ContentFixture.Find(rt, "Track").GetComponent<Gadget>()!.other);
        Assert.Same(ContentFixture.Find(rt, "Track/Slider/Knob"), sliderGadget.other);
    }

    [Fact]
    public void A_part_included_twice_gives_its_objects_once_where_first_included()
    {
        // Panels is reached by several routes: directly, twice, and through Popups, which the
        // scene also includes itself. The scene and a template are both called Level, and the
        // include names the template.
        var content = new ContentFixture()
            .With("templates/Panels.json", """{ "objects": [ { "name": "Panels", "children": [ { "name": "Result" } ] } ] }""")
            .With("templates/Popups.json", """{ "include": "Panels", "objects": [ { "override": "Panels", "children": [ { "name": "Life" } ] } ] }""")
            .With("templates/Level.json", """{ "include": ["Panels", "Popups", "Panels"], "objects": [ { "name": "Spin" } ] }""")
            .With("scenes/Level.json", """{ "include": ["Level", "Popups"] }""");
        var loader = content.Loader();
        var rt = content.Runtime(loader);
        ContentFixture.Load(rt, "Level");

        Assert.Equal(new[] { "Panels", "Spin" }, rt.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        var panels = ContentFixture.Find(rt, "Panels").Transform;
        // Life appears once although Popups is included twice, so the override also takes effect
        // only a single time.
        Assert.Equal(new[] { "Result", "Life" }, Enumerable.Range(0, panels.ChildCount).Select(i => panels.GetChild(i).GameObject.Name));
        // A part that builds on another checks on its own.
        Assert.Empty(loader.CheckFile("templates/Popups.json"));
    }

    [Fact]
    public void Checking_all_content_reaches_files_no_scene_names()
    {
        // The one listed scene is correct and uses none of the other files, so loading it would
        // reveal nothing. Each of the other three holds one mistake.
        var content = new ContentFixture()
            .With("scenes.json", """["Fine"]""")
            .With("scenes/Fine.json", """{ "objects": [ { "name": "A" } ] }""")
            .With("prefabs/Unused.json", """{ "components": [ { "type": "Gadget", "count": "many" } ] }""")
            .With("assets/Lonely.json", """{ "type": "Channel", "Title": "x" }""")
            .With("templates/Spare.json", """{ "objects": [ { "name": "B", "layer": "Lava" } ] }""");

        var errors = content.Loader().CheckAll();

        // The whole list is compared, so the order counts too: templates, then prefabs, then
        // assets. Each line gives the file, the path to the field and the reason. Field names are
        // case-sensitive, so "Title" is unknown.
        Assert.Equal(new[]
        {
            "content/templates/Spare.json: B.layer: unknown layer 'Lava' (layers are named in content/layers.json)",
            "content/prefabs/Unused.json: Unused/Gadget.count: expected a whole number",
            "content/assets/Lonely.json: Lonely.Title: unknown field (did you mean 'title'?)",
        }, errors);
    }
}
