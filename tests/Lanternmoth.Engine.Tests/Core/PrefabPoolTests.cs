/*
 * Tests reuse of prefab instances: a pooled instance that is destroyed may be handed out again,
 * and must then look and move as if newly built. World writes a small content set, loads its scene
 * and returns the runtime with the Pebble prefab. PoolProbe sits on that prefab, and its changed
 * fields and journal show what was restored and which lifecycle calls came. The remaining tests
 * cover the limits: an altered instance is not reused, and pooling is refused anywhere but on a
 * prefab file's root.
 */
using System.Numerics;
using Lanternmoth.Engine.Tests.Scenes;

namespace Lanternmoth.Engine.Tests.Core;

/// <summary>A game component on a pooled prefab: its fields change in play, and it notes its lifecycle.</summary>
public sealed class PoolProbe : Behaviour
{
    public string label = "as built";
    public int hits;
    /// <summary>
    /// Filled in Start, so on a reused instance it must be null again until the new Start has run.
    /// </summary>
    public Rigidbody2D? body;
    /// <summary>
    /// Null until a test sets it, so the Awake and OnEnable that run during Instantiate go
    /// unrecorded.
    /// </summary>
    public List<string>? journal;

    protected internal override void Awake() => journal?.Add("Awake " + label);

    protected internal override void OnEnable() => journal?.Add("OnEnable");

    protected internal override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        journal?.Add("Start");
    }

    protected internal override void OnDisable() => journal?.Add("OnDisable");

    protected internal override void OnDestroy() => journal?.Add("OnDestroy");
}

public class PrefabPoolTests
{
    /// <summary>
    /// POOLED is a placeholder that World replaces with true or false; the text is not valid JSON
    /// before that.
    /// </summary>
    private const string Pebble = """
        { "pooled": POOLED, "tag": "Ball", "layer": "Ball",
          "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D", "radius": 0.25, "sharedMaterial": { "friction": 0.3, "bounciness": 0.5 } },
                          { "type": "PoolProbe", "label": "as built" } ] }
        """;

    private const string Floor = """{ "objects": [ { "name": "Floor", "transform": { "position": [0, -3], "rotation": 8 }, "components": [ { "type": "BoxCollider2D", "size": [20, 1] } ] } ] }""";

    private static (Runtime Rt, Prefab Pebble) World(bool pooled)
    {
        var fixture = new ContentFixture().With("prefabs/Pebble.json", Pebble.Replace("POOLED", pooled ? "true" : "false", StringComparison.Ordinal))
            .With("scenes/Main.json", Floor).With("scenes.json", """["Main"]""");
        var loader = fixture.Loader();
        var rt = fixture.Runtime(loader);
        ContentFixture.Load(rt, "Main");
        // A prefab that fails to load stops the test here with the loader's own message.
        return (rt, loader.LoadPrefab("Pebble", out var error) ?? throw new InvalidOperationException(error));
    }

    [Fact]
    public void An_ended_instance_reads_as_destroyed_then_comes_back_as_first_built_with_a_new_lifecycle()
    {
        var (rt, pebble) = World(pooled: true);
        var journal = new List<string>();
        var first = pebble.Instantiate(rt, new Vector3(0, 2, 0), Quaternion.Identity);
        var probe = first.GetComponent<PoolProbe>()!;
        probe.journal = journal;
        rt.StepFrames(30);
        // From here the test alters its own fields, the object's tag and the body's motion, so
        // that each kind of state has something to restore.
        probe.label = "played";
        probe.hits = 4;
        first.Tag = "Scored";
        first.GetComponent<Rigidbody2D>()!.AngularVelocity = 90f;
        Assert.Equal(["Start"], journal);

        journal.Clear();
        rt.Destroy(first);
        // The instance ends, and goes back for reuse, only when this frame finishes.
        rt.Step(1.0 / 60);
        Assert.True(first == null, "an ended instance reads as destroyed");
        Assert.Equal(["OnDisable", "OnDestroy"], journal);

        journal.Clear();
        var second = pebble.Instantiate(rt, new Vector3(1, 2, 0), Quaternion.Identity);
        // Same object, so the old reference `first` becomes live again as well: being destroyed is
        // not final for a pooled instance.
        Assert.Same(first, second);
        Assert.True(second != null);
        var again = second.GetComponent<PoolProbe>()!;
        Assert.Same(probe, again);
        // The journal field is the probe's own and came back as built: nothing is heard until it is set again.
        Assert.Null(again.journal);
        Assert.Equal(("as built", 0, (Rigidbody2D?)null, "Ball"), (again.label, again.hits, again.body, second.Tag));
        again.journal = journal;
        rt.Step(1.0 / 60);
        Assert.Equal(["Start"], journal);
        Assert.Same(second.GetComponent<Rigidbody2D>(), again.body);
        // Y is zeroed before comparing, so only sideways speed left over from the first life can
        // fail this.
        Assert.Equal(Vector2.Zero, again.body!.Velocity with { Y = 0 });
        Assert.Equal(0f, again.body.AngularVelocity);
    }

    [Fact]
    public void A_reused_instance_moves_exactly_as_a_new_one_would()
    {
        // The same shots in two worlds, one reusing ended pebbles and one building each anew.
        string Run(bool pooled)
        {
            var (rt, pebble) = World(pooled);
            var trace = new List<string>();
            for (int shot = 0; shot < 6; shot++)
            {
                // Start point, angle and force differ for each shot, from x = -2 with force 40 to
                // x = 1.5 with force -35, so state carried over from the previous shot would show
                // in the trace.
                var go = pebble.Instantiate(rt, new Vector3(-2 + shot * 0.7f, 1.5f, 0), MathX.FromZ(shot * 33f));
                go.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(40f - shot * 15f, 20f));
                rt.StepFrames(45);
                var body = go.GetComponent<Rigidbody2D>()!;
                // The R format writes floats so that they read back unchanged, which makes the
                // comparison of the two runs exact, with no tolerance.
                trace.Add(FormattableString.Invariant($"{body.Position.X:R},{body.Position.Y:R},{body.Rotation:R}"));
                rt.Destroy(go);
                // Lets the destroyed pebble end before the next Instantiate, so the pooled run has
                // one to reuse. Both runs take the same steps and keep the same fixed-step timing.
                rt.Step(1.0 / 60);
            }
            return string.Join(" ", trace);
        }

        Assert.Equal(Run(pooled: false), Run(pooled: true));
    }

    [Fact]
    public void An_instance_changed_in_shape_is_destroyed_rather_than_reused()
    {
        var (rt, pebble) = World(pooled: true);
        var first = pebble.Instantiate(rt);
        // The instance now has a component that the prefab does not describe, so it no longer fits
        // as a fresh copy.
        first.AddComponent<BoxCollider2D>();
        rt.Destroy(first);
        rt.Step(1.0 / 60);
        var second = pebble.Instantiate(rt);
        Assert.NotSame(first, second);
        // Unlike a reused instance, this one stays dead after the second Instantiate.
        Assert.True(first == null);
    }

    [Fact]
    public void Only_a_prefab_files_root_may_be_pooled()
    {
        var fixture = new ContentFixture()
            .With("scenes/Main.json", """{ "objects": [ { "name": "Rock", "pooled": true } ] }""")
            .With("prefabs/Nest.json", """{ "children": [ { "name": "Egg", "pooled": true } ] }""");
        var loader = fixture.Loader();
        // In a scene the mistake fails the whole load: no plan comes back and the error names the
        // object and field.
        Assert.Null(loader.Prepare("Main", out var sceneError));
        Assert.Contains("Rock.pooled: only a prefab file's root can be pooled", sceneError, StringComparison.Ordinal);
        var nest = loader.LoadPrefab("Nest", out var prefabError);
        // For a nested prefab child, either a failed load or a loaded prefab with listed problems
        // is accepted, so the message is searched for in both places.
        Assert.True(nest is null || nest.Problems.Count > 0);
        Assert.Contains("only a prefab file's root can be pooled", prefabError + string.Join("\n", nest?.Problems ?? []), StringComparison.Ordinal);
    }
}
