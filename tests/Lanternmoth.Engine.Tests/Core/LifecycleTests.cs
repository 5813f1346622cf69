/*
 * Checks when lifecycle calls reach a behaviour as objects are created, switched, destroyed and
 * replaced by scene loads. Most tests build Probe objects with AddProbe, which makes them write to
 * one journal, then step the runtime and compare the journal with the expected order. The journal
 * is often cleared between steps so that an assertion covers only the latest one. Fixed steps come
 * every 0.02 s, so a first frame of 1/60 s has no FixedUpdate while the second, at 0.033 s, has
 * one.
 */
namespace Lanternmoth.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The returned list is not yet tied to the runtime; it fills only through probes that are
    /// given it by AddProbe.
    /// </summary>
    private static (Runtime rt, List<string> journal) NewRuntime(TestScenes? scenes = null, params string[] build)
    {
        var rt = new Runtime(new RuntimeOptions { SceneSource = scenes, BuildScenes = build });
        return (rt, new List<string>());
    }

    private static Probe AddProbe(Runtime rt, List<string> journal, string label, Transform? parent = null, bool active = true)
    {
        // Built in a batch so the journal is in place before Awake, as a scene file would set it.
        rt.BeginBatch();
        var go = rt.CreateObject(label, parent);
        // Switched off before the probe is added, so an inactive probe gets no Awake when the
        // batch ends.
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.label = label;
        rt.EndBatch();
        return p;
    }

    [Fact]
    public void Shutdown_destroys_every_object_survivors_included_so_a_held_reference_reads_as_gone()
    {
        var (rt, j) = NewRuntime();
        var kept = AddProbe(rt, j, "Kept");
        rt.DontDestroyOnLoad(kept.GameObject);
        var plain = AddProbe(rt, j, "Plain");
        rt.Step(0.02);
        j.Clear();

        rt.Shutdown();

        // Order is checked within each label only; the count of 4 below then rules out any further
        // entries without fixing which object goes first.
        foreach (var label in new[] { "Kept", "Plain" })
            Assert.Equal(new[] { label + ".OnDisable", label + ".OnDestroy" }, j.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)));
        Assert.Equal(4, j.Count);
        Assert.True(kept == null);
        Assert.True(plain == null);
    }

    [Fact]
    public void A_frame_runs_start_fixed_update_then_update_and_destroy_at_its_end()
    {
        var (rt, j) = NewRuntime();
        rt.BeginBatch();
        var a = AddProbe(rt, j, "A");
        rt.EndBatch();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, j);
        j.Clear();

        // Exactly one fixed step long, so FixedUpdate appears once.
        rt.Step(0.02);
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update" }, j);
        j.Clear();

        // Destroying inside Update only marks the object: the frame goes on, and OnDisable and
        // OnDestroy follow at its end.
        a.onUpdate = p => p.Destroy(p.GameObject);
        rt.Step(0.02);
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.OnDisable", "A.OnDestroy" }, j);
        Assert.True(a.GameObject == null);
        Assert.True(a == null);
        // The `is null` pattern skips the overloaded ==, which shows that the destroyed component
        // still hands out its real GameObject reference even though that compares equal to null.
        Assert.False(a!.GameObject is null);
    }

    [Fact]
    public void Every_awake_and_enable_of_a_batch_run_before_any_start()
    {
        var (rt, j) = NewRuntime();
        rt.BeginBatch();
        var root = AddProbe(rt, j, "Root");
        AddProbe(rt, j, "Child", root.Transform);
        rt.EndBatch();
        rt.Step(1 / 60.0);
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "Root.Start", "Child.Start", "Root.Update", "Child.Update" }, j);
    }

    [Fact]
    public void Object_created_during_update_starts_by_the_end_of_that_frame_and_updates_from_the_next()
    {
        var (rt, j) = NewRuntime();
        var spawner = AddProbe(rt, j, "S");
        bool spawned = false;
        // The flag limits this to one spawn, as the hook runs again in the second frame. Awake,
        // OnEnable and Start of the new probe all fall in the spawning frame, but its first Update
        // has to wait.
        spawner.onUpdate = p =>
        {
            if (spawned) return;
            spawned = true;
            AddProbe(rt, j, "New");
        };
        rt.Step(1 / 60.0);
        Assert.Equal(new[] { "S.Awake", "S.OnEnable", "S.Start", "S.Update", "New.Awake", "New.OnEnable", "New.Start" }, j);
        j.Clear();
        rt.Step(1 / 60.0);
        Assert.Equal(new[] { "S.FixedUpdate", "New.FixedUpdate", "S.Update", "New.Update" }, j);
    }

    [Fact]
    public void Inactive_object_gets_no_awake_until_activated_and_deactivation_stops_its_routines()
    {
        var (rt, j) = NewRuntime();
        var p = AddProbe(rt, j, "P", active: false);
        Assert.Empty(j);
        p.GameObject.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, j);

        var log = new List<string>();
        // Runs at once up to its first yield, hence start@0. Three frame waits would give resumes
        // in frames 1, 2 and 3, but switching the object off after frame 1 ends the routine with
        // two still to come.
        p.StartCoroutine(p.Routine(log, null, null, null));
        rt.Step(1 / 60.0);
        p.GameObject.SetActive(false);
        rt.Step(1 / 60.0);
        rt.Step(1 / 60.0);
        Assert.Equal(new[] { "start@0", "resume@1" }, log);
        j.Clear();

        p.GameObject.SetActive(true);
        rt.Step(1 / 60.0);
        // Awake and Start are absent because both ran during the first activation; switching on
        // again repeats only OnEnable.
        Assert.Equal(new[] { "P.OnEnable", "P.FixedUpdate", "P.Update" }, j);
    }

    [Fact]
    public void Parent_switched_off_disables_children_and_a_destroyed_never_active_object_gets_no_destroy()
    {
        var (rt, j) = NewRuntime();
        var parent = AddProbe(rt, j, "Parent");
        var child = AddProbe(rt, j, "Child", parent.Transform);
        var sleeper = AddProbe(rt, j, "Sleeper", active: false);
        j.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable" }, j);
        j.Clear();
        rt.Destroy(sleeper.GameObject);
        rt.Destroy(parent.GameObject);
        rt.Step(1 / 60.0);
        // Switching off goes from parent to child, but destruction reports the child first. No
        // OnDisable appears since both were already disabled, and the sleeper is silent because it
        // never had an Awake, though it too reads as gone below.
        Assert.Equal(new[] { "Child.OnDestroy", "Parent.OnDestroy" }, j);
        Assert.True(child.GameObject == null);
        Assert.True(sleeper.GameObject == null);
    }

    // A widget built in code adds the layout it lacks when it is first touched, which may be
    // inside its own OnDisable or OnEnable.
    [Theory]
    [InlineData("OnDisable", false)]
    [InlineData("OnDisable", true)]
    [InlineData("OnEnable", false)]
    [InlineData("OnEnable", true)]
    public void A_component_added_while_the_object_switches_joins_its_lifecycle_without_breaking_the_switch(string moment, bool viaParent)
    {
        var (rt, j) = NewRuntime();
        var parent = AddProbe(rt, j, "Parent");
        var p = AddProbe(rt, j, "P", parent.Transform);
        var switched = viaParent ? parent.GameObject : p.GameObject;
        Probe? added = null;
        // The ??= makes the hook add a component on its first call only, so the later switches
        // cannot add more and the final count stays at two.
        Action<Probe> add = probe => added ??= probe.GameObject.AddComponent<Probe>();
        if (moment == "OnDisable") p.onDisable = add;
        else p.onEnable = add;

        // With the OnDisable hook the component is added while the object is going off, so its
        // Awake waits for the switch back on. With the OnEnable hook this first switch adds
        // nothing and the second one does. Both routes must end with one Awake and one OnEnable.
        switched.SetActive(false);
        switched.SetActive(true);
        Assert.NotNull(added);
        // The added probe was given neither label nor shared journal, so it writes to its own list
        // and its entries begin with a bare dot.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, added!.journal);
        switched.SetActive(false);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".OnDisable" }, added.journal);
        Assert.Equal(2, p.GameObject.Components.OfType<Probe>().Count());
    }

    [Fact]
    public void Disabling_a_behaviour_keeps_its_routines_running()
    {
        var (rt, j) = NewRuntime();
        var p = AddProbe(rt, j, "P");
        var log = new List<string>();
        p.StartCoroutine(p.Routine(log, null, null));
        // Routines depend on the object being active, not on the behaviour being enabled, so both
        // resumes still come.
        p.Enabled = false;
        rt.StepFrames(2);
        Assert.Equal(new[] { "start@0", "resume@1", "resume@2" }, log);
    }

    [Fact]
    public void Scene_load_requested_in_one_frame_happens_at_the_start_of_the_next()
    {
        var j = new List<string>();
        var scenes = new TestScenes()
            .Add("One", (rt, s) => AddProbe(rt, j, "One"))
            .Add("Two", (rt, s) => AddProbe(rt, j, "Two"));
        var rt = new Runtime(new RuntimeOptions { SceneSource = scenes, BuildScenes = new[] { "One", "Two" } });
        // Only a request: the scene is built by the Step that follows. Its build index is its
        // place in BuildScenes, so One is 0 and Two is 1.
        rt.Scenes.LoadScene("One");
        rt.Step(1 / 60.0);
        Assert.Equal(0, rt.Scenes.ActiveScene.BuildIndex);
        var keeper = AddProbe(rt, j, "Keeper");
        rt.DontDestroyOnLoad(keeper.GameObject);
        j.Clear();

        rt.Scenes.LoadScene(1);
        rt.Step(1 / 60.0);
        // The old scene is torn down before the new one wakes. Keeper's own Start and the fixed
        // steps are filtered out, as they also fall in this frame but say nothing about the
        // switch.
        Assert.Equal(new[] { "One.OnDisable", "One.OnDestroy", "Two.Awake", "Two.OnEnable", "Two.Start", "Keeper.Update", "Two.Update" }, j.Where(l => !l.StartsWith("Keeper.Start") && !l.EndsWith("FixedUpdate")).ToArray());
        Assert.Equal("Two", rt.Scenes.ActiveScene.Name);
        Assert.Equal(1, rt.Scenes.ActiveScene.BuildIndex);
        Assert.True(keeper.GameObject != null);
    }

    [Fact]
    public void Additive_scene_adds_objects_and_unload_removes_only_its_own()
    {
        var j = new List<string>();
        var scenes = new TestScenes()
            .Add("Level", (rt, s) => AddProbe(rt, j, "Level"))
            .Add("Shop", (rt, s) => AddProbe(rt, j, "Shop"));
        var rt = new Runtime(new RuntimeOptions { SceneSource = scenes });
        // Loads without waiting for a frame, so Level is in place before the additive request is
        // queued.
        rt.Scenes.LoadImmediately("Level");
        rt.Scenes.LoadScene("Shop", LoadSceneMode.Additive);
        rt.Step(1 / 60.0);
        Assert.Contains("Shop.Awake", j);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Level", rt.Scenes.ActiveScene.Name);
        j.Clear();
        rt.Scenes.UnloadScene("Shop");
        rt.Step(1 / 60.0);
        Assert.Equal(new[] { "Shop.OnDisable", "Shop.OnDestroy", "Level.Update" }, j.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_bad_scene_leaves_the_running_scene_alone_and_logs_why()
    {
        var j = new List<string>();
        var sink = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { SceneSource = new TestScenes().Add("Good", (r, s) => AddProbe(r, j, "Good")) });
        rt.Log.AddSink(sink);
        rt.Scenes.LoadImmediately("Good");
        rt.Scenes.LoadScene("Missing");
        rt.Step(1 / 60.0);
        Assert.Equal("Good", rt.Scenes.ActiveScene.Name);
        // The reason comes from TestScenes.Prepare, whose error text the runtime must carry into
        // the same log line as the scene name.
        Assert.Contains(sink.Lines, l => l.Contains("Missing") && l.Contains("no scene named"));
    }

    [Fact]
    public void Destroyed_object_compares_equal_to_null_so_a_class_wide_slot_reads_empty()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("Thing");
        // Typed as EngineObject so that == below uses that class's operator rather than plain
        // reference equality.
        EngineObject slot = go;
        rt.Destroy(go);
        // Destroy has only marked the object; it stays alive to callers until the next step ends.
        Assert.True(slot != null);
        rt.Step(0.01);
        Assert.True(slot == null);
        Assert.False((bool)slot);
        Assert.False(EngineObject.IsAlive(slot));
    }
}
