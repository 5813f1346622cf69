using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game;
using Lanternmoth.Testing;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The whole game played through its scene flow as a fresh player plays it: from the boot
/// screen on a fresh data folder and a fixed clock, every card the game puts up (the daily
/// reward and its collect card, the spin wheel, the rate prompt) answered by a tap on its button,
/// each level of the scene list played by its solution's setup and firing once nothing stands
/// in the way, its win panel's Next tapped, until the finished screen stands. Every pointer
/// event goes through the scripted pointer at its frame and is kept, so the run is also one
/// input script for the window's --input.
/// </summary>
/// <remarks>
/// The game's live components sit in class-wide slots, so nothing else may run a level while
/// this runs; the movers' phase of the first level, the only one a session's daily cards stand
/// in front of, is measured before the run starts.
/// </remarks>
public sealed class Playthrough
{
    public const int Seed = 0;

    /// <summary>Frames a card stands (its slide-in done, read) before the hand taps its button.</summary>
    public const int CardWait = 40;

    /// <summary>Frames the win panel is looked at before Next is tapped.</summary>
    public const int PanelWait = 60;

    /// <summary>Frames the finished screen stands before the run ends, so a last screenshot shows it settled.</summary>
    public const int FinishedWait = 90;

    /// <summary>How long past what it should take any one step may go before the run counts as stuck.</summary>
    public const int Patience = 1200;

    private readonly GameContent _content;
    private readonly string _dataFolder;
    private readonly string? _from;

    /// <param name="dataFolder">An empty or missing folder for the fresh player's store.</param>
    /// <param name="from">A level to start at, as a player who has reached it (its index stored as the reached level); null for level 1.</param>
    public Playthrough(GameContent content, string dataFolder, string? from = null)
    {
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        _from = from;
    }

    /// <summary>The scene list's levels, the boot scene aside.</summary>
    public IReadOnlyList<string> Levels => _content.Catalog.Scenes.Skip(1).ToArray();

    /// <summary>
    /// Writes what the fresh store starts with into <paramref name="prefs"/>: for a run that starts
    /// later, the reached level and the three lives a new game starts with (only level 1 hands
    /// them out); nothing else, so the daily cards still come.
    /// </summary>
    public void SeedStore(IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (_from is null) return;
        prefs.SetInt(StoreKeys.ReachedLevel, _content.Catalog.Scenes.ToList().IndexOf(_from));
        prefs.SetInt(StoreKeys.Life, StartingLives);
    }

    /// <summary>The lives of a new game.</summary>
    public const int StartingLives = 3;

    public PlaythroughResult Run(Action<string>? said = null)
    {
        var scenes = _content.Catalog.Scenes;
        if (_from is not null && (scenes.Skip(1).All(s => s != _from)))
            return PlaythroughResult.Stuck([], [], 0, $"'{_from}' is not a level of content/scenes.json");
        var firstLevel = _from ?? (scenes.Count > 1 ? scenes[1] : null);
        if (firstLevel is null) return PlaythroughResult.Stuck([], [], 0, "content/scenes.json lists no level");
        var solutions = new Dictionary<string, SolutionFile>();
        foreach (var level in scenes.Skip(1))
        {
            var text = _content.Files.ReadText(SolutionFile.PathOf(level));
            if (text is null) continue;
            if (SolutionFile.Parse(text, $"content/{SolutionFile.PathOf(level)}", out _) is { } solution) solutions[level] = solution;
        }
        // Measured while nothing else runs: the daily cards stand in front of the first level only.
        MoverPhase? firstPhase = solutions.TryGetValue(firstLevel, out var first) && first.Input.Count > 0
            ? MoverPhase.Record(_content, firstLevel, first.Input.Min(e => e.Frame), first.Input.Max(e => e.Frame))
            : null;

        Directory.CreateDirectory(_dataFolder);
        if (Directory.EnumerateFileSystemEntries(_dataFolder).Any())
            return PlaythroughResult.Stuck([], [], 0, $"the data folder '{_dataFolder}' is not empty: a playthrough starts as a fresh player");
        var pointer = new ScriptedInputSource();
        var clock = new ManualClock(LevelRig.ClockStart);
        var errors = new ErrorLines();
        var (runtime, prefs) = Open(pointer, clock, errors);
        var driver = new Driver(runtime, pointer, clock, solutions, scenes[0], firstLevel, firstPhase, said ?? (_ => { }));
        try
        {
            if (!runtime.Scenes.LoadImmediately(scenes[0])) return PlaythroughResult.Stuck([], [], 0, $"the boot scene '{scenes[0]}' does not load");
            return driver.Play(errors);
        }
        finally
        {
            prefs.Flush();
            runtime.Shutdown();
            prefs.Dispose();
        }
    }

    /// <summary>
    /// A recorded script played on its own, with nothing looking on, in the same fresh start
    /// (the data folder must be empty): the finished screen's texts after <paramref name="frames"/>
    /// frames, or null when it is not up. This is what the window's --input does with the script.
    /// </summary>
    public string? Replay(IReadOnlyList<ScriptedPointerEvent> script, int frames)
    {
        ArgumentNullException.ThrowIfNull(script);
        Directory.CreateDirectory(_dataFolder);
        if (Directory.EnumerateFileSystemEntries(_dataFolder).Any()) throw new InvalidOperationException($"the data folder '{_dataFolder}' is not empty");
        var clock = new ManualClock(LevelRig.ClockStart);
        var (runtime, prefs) = Open(new ScriptedInputSource(script), clock, new ErrorLines());
        try
        {
            if (!runtime.Scenes.LoadImmediately(_content.Catalog.Scenes[0])) return null;
            for (int f = 0; f < frames; f++) HeadlessHost.StepFrame(runtime, clock);
            var panel = CustomSceneManager.Instance?.finishedScreen is { ActiveInHierarchy: true } screen ? screen.GetComponentInChildren<GameFinishedPanel>() : null;
            return panel is null ? null : $"\"{panel.levelsText?.text}\", \"{panel.starsText?.text}\"";
        }
        finally
        {
            runtime.Shutdown();
            prefs.Dispose();
        }
    }

    /// <summary>The runtime as the headless runner builds it, offline, on a store in the data folder that starts as this run's does.</summary>
    private (Runtime Runtime, SqlitePreferences Prefs) Open(ScriptedInputSource pointer, ManualClock clock, ErrorLines errors)
    {
        var runtime = HeadlessHost.CreateRuntime(_content, pointer, clock, Seed);
        runtime.Log.AddSink(errors);
        var prefs = new SqlitePreferences(_dataFolder, runtime.Log.Error);
        runtime.Prefs = prefs;
        SeedStore(prefs);
        GameServices.Install(runtime, new GameSettings { DataFolder = _dataFolder }, new FakeDeviceInfo { UniqueIdentifier = "playthrough" },
            new FakePushService(runtime.MainThread), new FakeLinkOpener(), new UnansweredHttp());
        return (runtime, prefs);
    }

    /// <summary>The hand and the eye of one run: it looks at what stands after each frame and schedules its taps and the levels' scripts.</summary>
    private sealed class Driver(Runtime runtime, ScriptedInputSource pointer, ManualClock clock, Dictionary<string, SolutionFile> solutions,
        string bootScene, string firstLevel, MoverPhase? firstPhase, Action<string> said)
    {
        private readonly List<ScriptedPointerEvent> _script = [];
        private readonly List<ScriptedPointerEvent> _pending = [];
        private bool _held;
        private Vector2 _heldAt;
        private readonly List<PlayedLevel> _played = [];
        private readonly Dictionary<GameObject, int> _cardSince = [];
        private Button? _watched;
        private Vector2 _watchedAt;
        private int _stillSince;
        private string _scene = "";
        private Scene? _sceneObject;
        private int _restart;
        private int _sceneSince;
        private int _busyUntil;
        private int _scriptStart = -1;
        private int _scriptEnd;
        private int _wonAt = -1;
        private int _nextTapped = -1;
        private int _finishedAt = -1;

        private int Frame => runtime.Time.FrameCount;

        public PlaythroughResult Play(ErrorLines errors)
        {
            while (true)
            {
                Deliver();
                HeadlessHost.StepFrame(runtime, clock);
                var stuck = Look();
                if (stuck is not null) return PlaythroughResult.Stuck(_played, _script, Frame, stuck, [.. errors.Lines]);
                if (_finishedAt >= 0 && Frame >= _finishedAt + FinishedWait)
                    return new PlaythroughResult(_played, _script, Frame, null, FinishedText(), [.. errors.Lines]);
            }
        }

        /// <summary>What stands now and what the hand does about it; the reason when the run cannot go on.</summary>
        private string? Look()
        {
            var active = runtime.Scenes.ActiveScene.Name;
            // A restart loads the same scene again: a new scene, the same name.
            if (!ReferenceEquals(runtime.Scenes.ActiveScene, _sceneObject)) Arrived(active);
            if (_finishedAt >= 0 || Frame < _busyUntil) return null;

            var flow = CustomSceneManager.Instance;
            if (flow?.finishedScreen is { ActiveInHierarchy: true })
            {
                _finishedAt = Frame;
                said($"finished screen at frame {Frame}: {FinishedText()}");
                return null;
            }
            if (active == bootScene)
                return Frame - _sceneSince > Patience ? $"the boot scene '{active}' did not hand over to a level in {Patience} frames" : null;
            if (!solutions.ContainsKey(active)) return $"{active} has no readable solution to play it by";

            var level = LevelManager.Instance;
            var popups = DailyPopupManager.Instance;
            if (level is null) return $"{active} has no live LevelManager";
            if (level.levelFailPanel is { ActiveInHierarchy: true })
                return $"{active} failed: {level.totalStarCollected}★ ({level.targetReached}/{level.maxBalls} in bucket), the fail panel is up";
            if (level.buyLifePopup is { ActiveInHierarchy: true }) return $"{active}: the life popup is up (out of lives)";

            // The cards a player answers, each by the button a player would press.
            if (popups is not null)
            {
                if (Card(popups.rateUsPopup, "Later", "the rate prompt") is { } r) return r;
                if (Card(popups.dailyRewardPopup, popups.collectButton, "the daily reward") is { } d) return d;
                if (Card(popups.collectPopup, null, "the collect card") is { } c) return c;
                if (popups.dailySpinPopup is { ActiveInHierarchy: true })
                {
                    // The wheel turns with the Spin button hidden; the collect card follows.
                    if (popups.spinButton is { ActiveInHierarchy: true } && Card(popups.dailySpinPopup, popups.spinButton, "the spin wheel") is { } s) return s;
                    return Frame - _sceneSince > 4 * Patience ? $"{active}: the spin wheel did not stop" : null;
                }
                // A card stands (it keeps the hand busy until it is answered): nothing under it is touched.
                if (Frame < _busyUntil) return null;
            }

            if (level.isLevelCompleted)
            {
                if (_wonAt < 0)
                {
                    _wonAt = Frame;
                    _played.Add(new PlayedLevel(active, level.totalStarCollected, level.targetReached, level.maxBalls, Frame - _sceneSince));
                    LetGo();
                    said($"{active} won {level.totalStarCollected}★ ({level.targetReached}/{level.maxBalls} in bucket) at frame {Frame}, level frame {Frame - _sceneSince}");
                }
                if (popups is { IsRateUsPending: true } || Frame < _wonAt + PanelWait) return null;
                if (_nextTapped >= 0) return Frame - _nextTapped > Patience ? $"{active}: Next was tapped at frame {_nextTapped} and nothing followed" : null;
                var next = level.levelSuccessPanel?.GetComponentInChildren<NextLevelButton>()?.GetComponent<Button>();
                if (next is null || !next.GameObject.ActiveInHierarchy) return $"{active}: the win panel has no Next button to tap";
                if (!Still(next)) return Frame > _wonAt + Patience ? $"{active}: the win panel's Next button never stops moving" : null;
                Tap(next, $"{active}: Next");
                _nextTapped = Frame;
                return null;
            }

            if (_restart > 0) return Restart(active);
            bool playable = popups is null || (popups.isPlayAble && !popups.IsSpinWaiting);
            if (_scriptStart < 0)
            {
                if (playable) Schedule(active);
                else if (Frame - _sceneSince > 4 * Patience) return $"{active}: something keeps the level from being played (no card to answer is up)";
                return null;
            }
            if (Frame > _scriptEnd + Patience / 4)
                return $"{active} was not won by its solution: {level.totalStarCollected}★ ({level.targetReached}/{level.maxBalls} in bucket) " +
                    $"at frame {Frame}, its script having run from frame {_scriptStart} to {_scriptEnd}";
            return null;
        }

        /// <summary>
        /// The level started again as a player does, by the HUD's pause button and the pause
        /// card's Restart: the cards are seen for today, so the level comes back without them.
        /// </summary>
        private string? Restart(string active)
        {
            var menu = runtime.FindFirst<PauseMenu>();
            if (menu is null) return $"{active}: the cards made its script late and it has no pause menu to restart it from";
            if (_restart == 1)
            {
                var pause = Buttons(runtime).FirstOrDefault(b => b.GameObject.Name == "Pause" && !IsUnder(b.GameObject, menu.overlay));
                if (pause is null) return $"{active}: the HUD has no pause button to restart the level from";
                if (!Still(pause)) return null;
                Tap(pause, $"{active}: the pause button, to restart the level");
                _restart = 2;
                return null;
            }
            if (_restart == 2 && menu.pauseCard is { ActiveInHierarchy: true } card)
            {
                var restart = Buttons(card).FirstOrDefault(b => b.GameObject.Name == "Restart");
                if (restart is null) return $"{active}: the pause card has no Restart button";
                if (!_cardSince.TryGetValue(card, out int since)) _cardSince[card] = since = Frame;
                if (Frame < since + CardWait || !Still(restart)) return null;
                Tap(restart, $"{active}: the pause card, Restart");
                _restart = 3;
                return null;
            }
            return Frame - _sceneSince > 6 * Patience ? $"{active}: the restart did not happen" : null;
        }

        private static bool IsUnder(GameObject go, GameObject? parent)
        {
            for (var t = go.Transform; t is not null; t = t.Parent)
                if (parent is not null && ReferenceEquals(t.GameObject, parent)) return true;
            return false;
        }

        private static List<Button> Buttons(Runtime runtime) =>
            runtime.FindAll<Button>().Where(b => b.GameObject.ActiveInHierarchy && b.IsInteractable).ToList();

        private void Arrived(string scene)
        {
            said($"{scene} loaded at frame {Frame}");
            _scene = scene;
            _sceneObject = runtime.Scenes.ActiveScene;
            _restart = 0;
            // The scene was loaded at the start of this frame, before the pointer was read: its first frame, as a checked level's.
            _sceneSince = Frame - 1;
            _cardSince.Clear();
            _scriptStart = -1;
            _wonAt = -1;
            _nextTapped = -1;
        }

        /// <summary>An open card: tapped on its button once it has stood <see cref="CardWait"/> frames. Null unless it cannot be answered.</summary>
        private string? Card(GameObject? card, object? button, string what)
        {
            if (card is not { ActiveInHierarchy: true }) return null;
            if (!_cardSince.TryGetValue(card, out int since)) _cardSince[card] = since = Frame;
            _busyUntil = Math.Max(_busyUntil, Frame + 1);
            if (Frame < since + CardWait) return null;
            var target = button switch
            {
                GameObject go => go.GetComponent<Button>(),
                string name => Buttons(card).FirstOrDefault(b => b.GameObject.Name == name),
                _ => Buttons(card).FirstOrDefault(),
            };
            if (target is null) return $"{_scene}: {what} is up with no button to tap";
            if (!Still(target)) return Frame > since + Patience ? $"{_scene}: {what}'s {target.GameObject.Name} button never stops moving" : null;
            Tap(target, $"{_scene}: {what}, {target.GameObject.Name}");
            _cardSince.Remove(card);
            return null;
        }

        /// <summary>Whether the button has stood in one place on the screen for a sixth of a second: a card still sliding in is not tapped.</summary>
        private bool Still(Button button)
        {
            var at = button.RectTransform.ScreenRect.Center;
            if (!ReferenceEquals(button, _watched) || Vector2.Distance(at, _watchedAt) > 0.5f)
            {
                _watched = button;
                _watchedAt = at;
                _stillSince = Frame;
            }
            return Frame - _stillSince >= 10;
        }

        private static List<Button> Buttons(GameObject card)
        {
            var all = new List<Button>();
            card.GetComponentsInChildren(all);
            return all.Where(b => b.GameObject.ActiveInHierarchy && b.IsInteractable).ToList();
        }

        /// <summary>A tap at the button's centre: down on the next frame, up two frames later, nothing else until it is done.</summary>
        private void Tap(Button button, string what)
        {
            var centre = button.RectTransform.ScreenRect.Center;
            var world = runtime.MainCamera!.ScreenToWorldPoint(new Vector3(centre, 10f));
            var at = SetupTimeline.Written(new Vector2(world.X, world.Y));
            Add(new ScriptedPointerEvent(Frame + 1, PointerEventKind.Down, at));
            Add(new ScriptedPointerEvent(Frame + 3, PointerEventKind.Up, at));
            _busyUntil = Frame + 6;
            said($"  tapped {what} at frame {Frame + 1}");
        }

        /// <summary>
        /// The level's setup and firing from its first frame on. When a card stood past the
        /// script's first press: later, by whole physics cycles where nothing moves, or by whole
        /// periods of what moves (measured for the first level, the one the daily cards stand in
        /// front of); where no period fits, or nothing was measured, the level is restarted.
        /// </summary>
        private void Schedule(string scene)
        {
            var solution = solutions[scene];
            var events = (solution.Setup ?? []).Concat(solution.Input).OrderBy(e => e.Frame).ToList();
            _scriptStart = Frame + 1;
            _scriptEnd = _sceneSince + solution.Frames;
            if (events.Count == 0) return;
            int need = Frame + 2 - (_sceneSince + events[0].Frame);
            int shift = 0;
            if (need > 0)
            {
                // Late by the cards: where nothing moves any later start is the same level; where
                // something moves, a whole period of it, or else the level started again.
                var phase = scene == firstLevel ? firstPhase : null;
                int? fits = phase is null ? null
                    : phase.Moving.Count == 0 ? (need + MoverPhase.StepCycle - 1) / MoverPhase.StepCycle * MoverPhase.StepCycle
                    : phase.Shift(need);
                if (fits is not { } late)
                {
                    said($"  {scene}'s script would start {need} frames late, after the cards" +
                        (phase is null ? ", its movers' phase not measured" : $", and no whole period of {string.Join(", ", phase.Moving)} fits") +
                        ": the level is restarted");
                    _scriptStart = -1;
                    _restart = 1;
                    return;
                }
                shift = late;
                said($"  {scene}'s script starts {shift} frames late, after the cards" +
                    (phase!.Moving.Count > 0 ? $", whole periods of {string.Join(", ", phase.Moving)}" : ", nothing in it moving"));
            }
            int offset = _sceneSince + shift;
            foreach (var e in events) Add(e with { Frame = e.Frame + offset });
            _scriptStart = events[0].Frame + offset;
            _scriptEnd = solution.Frames + offset;
            said($"  {scene}: setup and firing from frame {_scriptStart} (level frame {_scriptStart - _sceneSince})");
        }

        /// <summary>Queues an event; it reaches the pointer (and the script) only on the frame before its own, so a queued one can still be dropped.</summary>
        private void Add(ScriptedPointerEvent e)
        {
            int i = _pending.FindLastIndex(x => x.Frame <= e.Frame) + 1;
            _pending.Insert(i, e);
        }

        private void Deliver()
        {
            int next = Frame + 1;
            while (_pending.Count > 0 && _pending[0].Frame <= next)
            {
                var e = _pending[0] with { Frame = Math.Max(_pending[0].Frame, next) };
                _pending.RemoveAt(0);
                pointer.Add(e);
                _script.Add(e);
                if (e.Kind == PointerEventKind.Down) _held = true;
                else if (e.Kind == PointerEventKind.Up) _held = false;
                if (e.Kind is PointerEventKind.Down or PointerEventKind.Move or PointerEventKind.Up) _heldAt = e.World;
            }
        }

        /// <summary>The rest of the level's script dropped and the pointer let go, as a player stops firing once the level is won.</summary>
        private void LetGo()
        {
            _pending.Clear();
            if (_held) Add(new ScriptedPointerEvent(Frame + 1, PointerEventKind.Up, _heldAt));
        }

        private string FinishedText()
        {
            var panel = CustomSceneManager.Instance?.finishedScreen?.GetComponentInChildren<GameFinishedPanel>();
            return panel is null ? "" : $"\"{panel.levelsText?.text}\", \"{panel.starsText?.text}\"";
        }
    }
}
