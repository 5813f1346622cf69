using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Particles;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.level;

/// <summary>
/// A level scene built in code the way level files build it: camera, scene flow, daily popups
/// with a seven-segment wheel, level controller with its labels, stars and panels, a cannon
/// firing straight down, a bucket above a boundary floor, a wall, a saw, a portal and the
/// skills button, wired through the shared channels as the channel tables bind them.
/// </summary>
internal sealed class LevelScene
{
    public const double Frame = 1.0 / 32.0;
    public const int WheelSegments = 7;
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    public static readonly Vector2 OpenField = new(0.5f, 0f);
    public static readonly Vector2 OnWall = new(-2f, 0f);
    public static readonly Vector2 OnSaw = new(2f, 1f);
    public static readonly Vector2 OnCannon = new(0f, 4f);
    public static readonly Vector2 OnPortal = new(-2f, 2.5f);
    public static readonly Vector2 OnSkillsButton = new(-2.4f, 4.5f);
    /// <summary>Fire-point positions: straight above the bucket, or above the bare boundary floor.</summary>
    public static readonly Vector2 AimAtBucket = new(0f, 3.5f);
    public static readonly Vector2 AimPastBucket = new(1.4f, 3.5f);

    private readonly Dictionary<string, int> _raised = new();

    public LevelScene(LevelOptions? options = null)
    {
        Options = options ?? new LevelOptions();
        LevelManager.Instance = null;
        DailyPopupManager.Instance = null;
        CustomSceneManager.Instance = null;
        PathPrediction.instance = null;

        SceneName = $"Level{Options.LevelIndex:00}";
        var buildScenes = new List<string> { "Boot" };
        for (int i = 1; i <= Math.Max(Options.LevelIndex, 1); i++) buildScenes.Add($"Level{i:00}");
        Clock = new ManualClock(Start);
        Rt = new Runtime(new RuntimeOptions
        {
            SceneSource = new CodeScenes().Add(SceneName, Build),
            BuildScenes = buildScenes,
            Input = Pointer,
            Clock = Clock,
            Preferences = new MemoryPreferences(),
            Seed = Options.Seed,
        });
        Rt.Log.AddSink(Log);
        Rt.Layers.Define(8, "Wall");
        Rt.Layers.Define(9, "Saw");
        Rt.Layers.Define(10, "Cannon");
        Rt.Layers.Define(11, "Portal");
        GameServices.Install(Rt, new GameSettings(), new FakeDeviceInfo(), new FakePushService(Rt.MainThread), Links, Http);
        Rt.Services.Set<IHaptics>(Haptics);
        SceneData = Rt.Assets.GetOrCreate<SceneData>("SceneData");
        SceneData.scenes = buildScenes.ToArray();
        LiquidMaterial = new Material("Liquid", Material.LiquidShader);

        if (Options.Lives is { } lives) Prefs.SetInt("Life", lives);
        if (!Options.FreshDevice)
        {
            Prefs.SetString("LastRewardOpenTime", StoredTime.Format(Start));
            Prefs.SetString("LastSpinOpenTime", StoredTime.Format(Start));
        }
        if (Options.RatePresses is { } presses) Prefs.SetInt("TotalCliked", presses);
    }

    public LevelOptions Options { get; }
    public string SceneName { get; }
    public Runtime Rt { get; }
    public ManualClock Clock { get; }
    public MemoryLogSink Log { get; } = new();
    public ScriptedInputSource Pointer { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public RecordingHttp Http { get; } = new();
    public FakeLinkOpener Links { get; } = new();
    public SceneData SceneData { get; }
    public Material LiquidMaterial { get; }
    public IPreferences Prefs => Rt.Prefs;

    /// <summary>Frame numbers (the runtime's frame counter) of every shot, in order.</summary>
    public List<int> ShotFrames { get; } = new();

    /// <summary>Where each shot is aimed, consumed one per shot; past the end, the last aim holds.</summary>
    public Queue<Vector2> ShotAims { get; } = new();

    public LevelManager Level => LevelManager.Instance ?? throw new InvalidOperationException("no live level controller");
    public DailyPopupManager Popups => DailyPopupManager.Instance ?? throw new InvalidOperationException("no live popup manager");
    public CustomSceneManager Flow => CustomSceneManager.Instance ?? throw new InvalidOperationException("no live scene flow");
    public CannonController Cannon => Rt.FindFirst<CannonController>() ?? throw new InvalidOperationException("no cannon");
    public PathTrajectory Dots => Rt.FindFirst<PathTrajectory>() ?? throw new InvalidOperationException("no trajectory dots");
    public Transform FirePoint => Cannon.firePoint!;
    public Rigidbody2D Wheel => Popups.wheel!;

    public GameEvent Channel(string name) => Rt.Assets.GetOrCreate<GameEvent>(name);

    /// <summary>How often the channel was raised since the scene was built.</summary>
    public int Raised(string channel) => _raised.GetValueOrDefault(channel);

    public int CurrentFrame => Rt.Time.FrameCount;

    public LevelScene Load()
    {
        Assert.True(Rt.Scenes.LoadImmediately(SceneName));
        return this;
    }

    public void Step(int frames = 1) => Rt.StepFrames(frames, Frame);

    /// <summary>Steps until the condition holds, failing after the given number of frames.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail($"not reached within {maxFrames} frames");
    }

    public void Down(Vector2 at, int frame) => Pointer.Add(frame, PointerEventKind.Down, at);

    public void Up(Vector2 at, int frame) => Pointer.Add(frame, PointerEventKind.Up, at);

    public void Move(Vector2 to, int frame) => Pointer.Add(frame, PointerEventKind.Move, to);

    /// <summary>Holds from the next frame for the given number of frames, then releases.</summary>
    public void Hold(Vector2 at, int frames)
    {
        int start = CurrentFrame + 1;
        Down(at, start);
        Up(at, start + frames);
        Step(frames + 1);
    }

    /// <summary>Holds on the open field until every shot of the budget is fired and every ball has ended.</summary>
    public void PlayWholeBudget()
    {
        Down(OpenField, CurrentFrame + 1);
        StepUntil(() => Level.ballsDestroyed >= Options.MaxBalls || Level.isLevelCompleted && Level.ballsDestroyed >= Level.ballsFired);
        Up(OpenField, CurrentFrame + 1);
        Step(2);
    }

    /// <summary>The first <paramref name="intoBucket"/> shots fall into the bucket, the rest past it.</summary>
    public void AimShots(int intoBucket, int total)
    {
        for (int i = 0; i < total; i++) ShotAims.Enqueue(i < intoBucket ? AimAtBucket : AimPastBucket);
    }

    private void Build(Runtime rt, Scene scene)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().orthographicSize = 5f;

        var flow = rt.CreateObject("SceneFlow").AddComponent<CustomSceneManager>();
        flow.sceneData = SceneData;
        flow.currentScneneIndex = Options.LevelIndex;
        var finished = rt.CreateObject("Finished");
        finished.SetActive(false);
        var finishedPanel = finished.AddComponent<GameFinishedPanel>();
        finishedPanel.sceneData = SceneData;
        finishedPanel.levelsText = rt.CreateObject("Levels", finished.Transform).AddComponent<Text>();
        finishedPanel.starsText = rt.CreateObject("Stars", finished.Transform).AddComponent<Text>();
        flow.finishedScreen = finished;

        BuildPopups(rt);
        var level = BuildLevelManager(rt);
        var cannon = BuildCannon(rt, level);
        BuildPieces(rt);
        BuildSkillsButton(rt);
        Bind(rt);

        void Bind(Runtime r)
        {
            Listen(r, "OnBallsFire", () => level.UpdateBallFireCount());
            Listen(r, "OnBallsFire", () => cannon.UpdateBallsCount());
            Listen(r, "candyFill", () => level.UpdateTargetReachedValue());
            var liquid = r.FindFirst<LiquidController2D>()!;
            Listen(r, "candyFill", () => liquid.AddLiquid(0.25f));
            Listen(r, "ballsDestroyed", () => level.UpdateBallsDestroyCount());
            if (Options.DisableFiringWhenOut) Listen(r, "outOfBall", () => cannon.DisableFiring());
            foreach (var name in new[] { "OnBallsFire", "candyFill", "ballsDestroyed", "ballHitSaw", "portalHit", "outOfBall", "levelStart", "levelComplete", "levelFail" })
            {
                var channel = name;
                Listen(r, channel, () => _raised[channel] = _raised.GetValueOrDefault(channel) + 1);
            }
            // Runs inside the shot's raise, before the ball exists: moving the fire point aims that ball.
            Listen(r, "OnBallsFire", () =>
            {
                ShotFrames.Add(r.Time.FrameCount);
                if (ShotAims.Count > 0) cannon.firePoint!.Position = new Vector3(ShotAims.Dequeue(), 0f);
            });
        }
    }

    private void Listen(Runtime rt, string channel, Action call)
    {
        var listener = rt.CreateObject($"On {channel}").AddComponent<GameEventListener>();
        listener.Event = Channel(channel);
        listener.response.AddPersistentCall(call);
    }

    private void BuildPopups(Runtime rt)
    {
        var root = rt.CreateObject("Popups");
        var popups = root.AddComponent<DailyPopupManager>();
        GameObject Hidden(string name)
        {
            var go = rt.CreateObject(name, root.Transform);
            go.SetActive(false);
            return go;
        }
        popups.dailyRewardPopup = Hidden("DailyReward");
        popups.dailySpinPopup = Hidden("DailySpin");
        popups.collectButton = rt.CreateObject("CollectButton", popups.dailyRewardPopup.Transform);
        popups.spinButton = rt.CreateObject("SpinButton", popups.dailySpinPopup.Transform);
        popups.collectPopup = Hidden("CollectPopup");
        popups.rateUsPopup = Hidden("RateUs");
        popups.rewardText = rt.CreateObject("RewardText", popups.collectPopup.Transform).AddComponent<Text>();
        popups.dayMarks = Enumerable.Range(1, 7).Select(d => rt.CreateObject($"Day{d}Mark", popups.dailyRewardPopup.Transform)).ToArray();

        // The wheel turns far from the play field; its segments ride on it as children.
        var wheel = rt.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(50f, 50f, 0f);
        var body = wheel.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        wheel.AddComponent<CircleCollider2D>().radius = 2f;
        for (int k = 0; k < WheelSegments; k++)
        {
            var segment = rt.CreateObject($"Segment{k}", wheel.Transform);
            // Segment k faces the pointer (straight up) when the wheel stands at k × 360 / N degrees.
            segment.Transform.LocalEulerAngles = new Vector3(0, 0, -k * 360f / WheelSegments);
        }
        popups.wheel = body;
    }

    private LevelManager BuildLevelManager(Runtime rt)
    {
        var root = rt.CreateObject("Level");
        var level = root.AddComponent<LevelManager>();
        Text Label(string name) => rt.CreateObject(name, root.Transform).AddComponent<Text>();
        Image Picture(string name) => rt.CreateObject(name, root.Transform).AddComponent<Image>();
        Animator Anim(string name) => rt.CreateObject(name, root.Transform).AddComponent<Animator>();
        ParticleSystem Effect(string name)
        {
            var p = rt.CreateObject(name, root.Transform).AddComponent<ParticleSystem>();
            p.playOnAwake = false;
            p.Settings = new ParticleSettings();
            return p;
        }

        level.sceneData = SceneData;
        level.shotCounterText = Label("Shots");
        level.targetCounterText = Label("Target");
        level.coinsCounterText = Label("Coins");
        level.scoreCounterText = Label("Score");
        level.totalCoinsCounterText = Label("TotalCoins");
        level.timerText = Label("Timer");
        level.candyAmountText = Label("Candy");
        level.failedCandyAmountText = Label("FailedCandy");
        level.lifeAmountText = Label("LifeAmount");
        level.winLevelNoText = Label("WinLevel");
        level.failLevelNoText = Label("FailLevel");
        level.gameScreenLifeText = Label("GameScreenLife");
        level.Star01 = Picture("Star01");
        level.starAnim01 = Anim("StarAnim01");
        level.Star02 = Picture("Star02");
        level.starAnim02 = Anim("StarAnim02");
        level.Star03 = Picture("Star03");
        level.starAnim03 = Anim("StarAnim03");
        level.CompletedStar = new Sprite { Name = "CompletedStar" };
        level.starParticle = Effect("StarParticle");
        level.confettiParticle = Effect("Confetti");
        level.confettiParticle.GameObject.SetActive(false);
        level.starImages = [Picture("RowStar1"), Picture("RowStar2"), Picture("RowStar3")];
        level.greyStar = new Sprite { Name = "GreyStar" };
        level.goldStar = new Sprite { Name = "GoldStar" };
        level.starAmountText = Label("StarAmount");
        level.levelSlide = Anim("LevelSlide");
        level.levelSuccessPanel = rt.CreateObject("SuccessPanel", root.Transform);
        level.levelFailPanel = rt.CreateObject("FailPanel", root.Transform);
        level.buyLifePopup = rt.CreateObject("BuyLifePopup", root.Transform);
        level.buyLifePopup.SetActive(false);
        level.lifePopupTimerText = rt.CreateObject("LifePopupTimer", level.buyLifePopup.Transform).AddComponent<Text>();
        level.lifePopupTryAgain = rt.CreateObject("LifePopupTryAgain", level.buyLifePopup.Transform);
        level.lifePopupWaiting = rt.CreateObject("LifePopupLater", level.buyLifePopup.Transform);
        level.maxBalls = Options.MaxBalls;
        level.firstStarValue = Options.FirstStar;
        level.secondStarValue = Options.SecondStar;
        level.thirdStarValue = Options.ThirdStar;
        level.outOfBall = Channel("outOfBall");
        level.levelStart = Channel("levelStart");
        level.levelComplete = Channel("levelComplete");
        level.levelFail = Channel("levelFail");
        level.Life1 = rt.CreateObject("Life1", root.Transform);
        level.Life2 = rt.CreateObject("Life2", root.Transform);
        level.Life3 = rt.CreateObject("Life3", root.Transform);
        return level;
    }

    private CannonController BuildCannon(Runtime rt, LevelManager level)
    {
        var go = rt.CreateObject("Cannon");
        go.Transform.Position = new Vector3(OnCannon, 0f);
        go.Layer = 10;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        var firePoint = rt.CreateObject("FirePoint", go.Transform);
        firePoint.Transform.Position = new Vector3(AimAtBucket, 0f);
        firePoint.Transform.EulerAngles = new Vector3(0, 0, -90f);

        var cannon = go.AddComponent<CannonController>();
        cannon.ballPrefabs = [BallPrefab()];
        cannon.firePoint = firePoint.Transform;
        cannon.fireRate = Options.FireRate;
        cannon.levelManager = level;
        cannon.wallLayer = rt.Layers.GetMask("Wall");
        cannon.sawLayer = rt.Layers.GetMask("Saw");
        cannon.cannonLayer = rt.Layers.GetMask("Cannon");
        cannon.portalLayer = rt.Layers.GetMask("Portal");
        cannon.ShootAnim = go.AddComponent<Animator>();
        var muzzle = rt.CreateObject("Muzzle", go.Transform).AddComponent<ParticleSystem>();
        muzzle.playOnAwake = false;
        muzzle.Settings = new ParticleSettings();
        cannon.ShootParticle = muzzle;
        cannon.OnBallsFire = Channel("OnBallsFire");

        if (Options.WithDots)
        {
            var dots = go.AddComponent<PathTrajectory>();
            dots.dotPrefab = new CodePrefab("Dot", (r, parent) =>
            {
                var dot = r.CreateObject("Dot", parent);
                dot.AddComponent<SpriteRenderer>().material = new Material("DotMaterial", Material.SpriteShader);
                return dot;
            });
            rt.CreateObject("PathPrediction").AddComponent<PathPrediction>();
        }
        return cannon;
    }

    private Prefab BallPrefab() => new CodePrefab("Ball", (rt, parent) =>
    {
        var go = rt.CreateObject("Ball", parent);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 0.1f;
        var sprite = go.AddComponent<SpriteRenderer>();
        var ball = go.AddComponent<CannonBall>();
        ball.candyFill = Channel("candyFill");
        ball.portalHit = Channel("portalHit");
        ball.ballsDestroyed = Channel("ballsDestroyed");
        ball.ballHitSaw = Channel("ballHitSaw");
        ball.sprite = sprite;
        return go;
    });

    private void BuildPieces(Runtime rt)
    {
        GameObject Box(string name, string tag, Vector2 at, Vector2 size, int layer = 0)
        {
            var go = rt.CreateObject(name);
            go.Tag = tag;
            go.Layer = layer;
            go.Transform.Position = new Vector3(at, 0f);
            go.AddComponent<BoxCollider2D>().size = size;
            return go;
        }

        var bucket = Box("Bucket", "Bucket", new Vector2(0f, -3f), new Vector2(2f, 0.4f));
        var liquid = bucket.AddComponent<LiquidController2D>();
        liquid.liquidMaterial = LiquidMaterial;
        var sprinkles = rt.CreateObject("Sprinkles", bucket.Transform).AddComponent<ParticleSystem>();
        sprinkles.playOnAwake = false;
        sprinkles.Settings = new ParticleSettings();
        liquid.sprinkles = sprinkles;

        Box("Floor", "Boundary", new Vector2(0f, -4.5f), new Vector2(6f, 0.4f));
        Box("Wall", "Wall", OnWall, new Vector2(0.6f, 2f), layer: 8);
        var saw = rt.CreateObject("Saw");
        saw.Tag = "Saw";
        saw.Layer = 9;
        saw.Transform.Position = new Vector3(OnSaw, 0f);
        saw.AddComponent<CircleCollider2D>().radius = 0.3f;
        Box("Portal", "Portal", OnPortal, new Vector2(0.5f, 0.5f), layer: 11);
    }

    private static void BuildSkillsButton(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = rt.CreateObject("SkillsButton", canvas.Transform);
        button.Tag = CannonController.SkillsButtonTag;
        var image = button.AddComponent<Image>();
        // The top-left corner of the screen, well clear of every piece.
        var rect = image.RectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(300f, 300f);
    }
}
