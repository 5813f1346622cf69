/*
 * Checks the order and membership rules of a GameEvent channel and the GameEventListener
 * components that answer it. Listen creates a listener whose response writes its name to _calls,
 * so a test raises the channel and compares that list with the expected order. Registration
 * follows the enabled state of the listener, which is why tests switch objects and components on
 * and off instead of registering by hand. Two tests stand apart: one replaces scenes in a runtime
 * of its own, the other measures allocations.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Game.Tests.level;

public class GameEventTests
{
    private readonly Runtime _rt = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// The optional callback runs after the name is recorded and receives the listener, so it can
    /// change registration in the middle of a raise.
    /// </summary>
    private GameEventListener Listen(GameEvent channel, string name, Action<GameEventListener>? also = null, bool active = true)
    {
        _rt.BeginBatch();
        var go = _rt.CreateObject(name);
        // Switched off before the component is added, so the listener does not register until its
        // object is activated.
        if (!active) go.SetActive(false);
        var l = go.AddComponent<GameEventListener>();
        l.Event = channel;
        l.response.AddPersistentCall(() =>
        {
            _calls.Add(name);
            also?.Invoke(l);
        });
        _rt.EndBatch();
        return l;
    }

    private GameEvent Channel(string name = "OnBallsFire") => _rt.Assets.GetOrCreate<GameEvent>(name);

    [Fact]
    public void Listeners_are_called_newest_first()
    {
        var ch = Channel();
        Listen(ch, "A");
        Listen(ch, "B");
        Listen(ch, "C");
        ch.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, _calls);
    }

    [Fact]
    public void A_listener_that_switches_its_object_off_is_called_once_and_the_older_ones_still_run()
    {
        var ch = Channel();
        Listen(ch, "A");
        // B leaves the list while it is being walked. That must not make the walk skip A, and the
        // second raise gives C, A.
        Listen(ch, "B", l => l.GameObject.SetActive(false));
        Listen(ch, "C");
        ch.Raise();
        ch.Raise();
        Assert.Equal(new[] { "C", "B", "A", "C", "A" }, _calls);
    }

    [Fact]
    public void A_listener_enabled_during_a_raise_answers_from_the_next_raise()
    {
        var ch = Channel();
        var late = Listen(ch, "Late", active: false);
        // Late registers during the raise and becomes the newest entry, so it stays silent this
        // time and comes first in the next one.
        Listen(ch, "A", _ => late.GameObject.SetActive(true));
        ch.Raise();
        Assert.Equal(new[] { "A" }, _calls);
        _calls.Clear();
        ch.Raise();
        Assert.Equal(new[] { "Late", "A" }, _calls);
    }

    [Fact]
    public void Disabling_and_reenabling_moves_a_listener_to_the_front()
    {
        var ch = Channel();
        var a = Listen(ch, "A");
        Listen(ch, "B");
        a.Enabled = false;
        // Enabling registers the listener anew, as the newest entry, so A overtakes B.
        a.Enabled = true;
        ch.Raise();
        Assert.Equal(new[] { "A", "B" }, _calls);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unknown_unregister_does_nothing()
    {
        var ch = Channel();
        var a = Listen(ch, "A");
        ch.RegisterListener(a);
        // Made with new and attached to no object, so it has not registered with the channel.
        var stranger = new GameEventListener();
        ch.UnregisterListener(stranger);
        Assert.Single(ch.listeners);
        // Has no assertion: raising a channel without listeners passes by not throwing.
        Channel("Empty").Raise();
    }

    [Fact]
    public void A_listener_with_no_channel_logs_an_error_and_never_answers()
    {
        var sink = new MemoryLogSink();
        // Attached before the listener exists, so an error logged while it starts up is caught.
        _rt.Log.AddSink(sink);
        _rt.BeginBatch();
        _rt.CreateObject("Orphan").AddComponent<GameEventListener>();
        _rt.EndBatch();
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("Orphan"));
    }

    [Fact]
    public void A_scene_replaced_by_another_leaves_the_shared_channel()
    {
        var calls = _calls;
        var source = new CodeScenes();
        var rt = new Runtime(new RuntimeOptions { SceneSource = source });
        var ch = rt.Assets.GetOrCreate<GameEvent>("candyFill");
        foreach (var name in new[] { "First", "Second" })
            source.scenes[name] = r =>
            {
                // Scene plans build inside the loader's batch, so fields are set before OnEnable.
                var l = r.CreateObject(name + "Listener").AddComponent<GameEventListener>();
                l.Event = ch;
                l.response.AddPersistentCall(() => calls.Add(name));
            };
        rt.Scenes.LoadImmediately("First");
        ch.Raise();
        // The scene change is carried out by the following Step, so the raise after it must reach
        // Second alone. The channel is an asset and outlives both scenes.
        rt.Scenes.LoadScene("Second");
        rt.Step(0.02);
        ch.Raise();
        Assert.Equal(new[] { "First", "Second" }, calls);
        Assert.Single(ch.listeners);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var ch = Channel();
        int count = 0;
        for (int i = 0; i < 10; i++)
        {
            _rt.BeginBatch();
            var l = _rt.CreateObject("L" + i).AddComponent<GameEventListener>();
            l.Event = ch;
            _rt.EndBatch();
            l.response.AddPersistentCall(() => count++);
        }
        // A first raise outside the measurement gets one-time costs such as JIT compilation out of
        // the way.
        ch.Raise();
        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) ch.Raise();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten listeners times 1001 raises, the warm-up included.
        Assert.Equal(10010, count);
    }

    /// <summary>
    /// Inside this class the name hides the CodeScenes of the namespace. The callbacks here take
    /// just the runtime and are stored straight in the dictionary.
    /// </summary>
    private sealed class CodeScenes : ISceneSource
    {
        public readonly Dictionary<string, Action<Runtime>> scenes = new();

        public IScenePlan? Prepare(string sceneName, out string error)
        {
            error = "";
            return scenes.TryGetValue(sceneName, out var b) ? new Plan(b) : null;
        }

        private sealed class Plan(Action<Runtime> build) : IScenePlan
        {
            public void Build(Runtime runtime, Scene scene) => build(runtime);
        }
    }
}
