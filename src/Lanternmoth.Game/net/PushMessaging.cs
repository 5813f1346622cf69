using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using Lanternmoth.Engine.Storage;
using QuillonClient;

namespace Lanternmoth.Game;

/// <summary>
/// Survives every scene change: sets the push service up, repeats the setup every 10 seconds of
/// game clock after the last attempt (however early the first one began) while it is incomplete or no token is known to be on the backend, subscribes to
/// the game's broadcast topic, and uploads a new token through two backend calls, in order.
/// Incoming messages have no effect.
/// </summary>
public sealed class PushMessaging : Behaviour
{
    public const string Topic = "/topics/lanternmoth";
    public const string TokenPath = "/add/fcm/token";
    public const string GameTokenPath = "/add/token/fcm";
    public const int GameId = 23004;
    public const float SetupRetrySeconds = 10f;

    /// <summary>The live push component.</summary>
    public static PushMessaging? instance { get; set; }

    /// <summary>True once the service reported its dependencies available.</summary>
    public bool isPushInitialize;

    /// <summary>Game-clock time at which the last setup attempt began; 0 before the first.</summary>
    /// <summary>Game time of the last setup attempt, in double like game time itself.</summary>
    public double lastInitTime;

    /// <summary>The token known to be on the backend; empty keeps the setup attempts going.</summary>
    public string currentFcmToken = "";

    public string latestFcmToken = "";

    public bool lastTokenSaveTimeFound;

    /// <summary>The last successful upload as read at start; the earliest time when none could be read.</summary>
    public DateTime lastFcmTokenUpdateTime;

    public string deviceID = "";

    // Whether an attempt has begun is kept apart from its time: a first attempt at game time 0
    // (a first frame of no length) must still be followed by the next one.
    private bool _setupBegun;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
        else
        {
            Destroy(GameObject);
            return;
        }
        Runtime.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        // A second copy is on its way out and must not answer token events meanwhile.
        if (instance != this) return;
        AttachHandlers();
    }

    protected override void OnDisable() => DetachHandlers();

    protected override void Start()
    {
        if (instance != this) return;
        deviceID = Runtime.Services.Get<IDeviceInfo>().UniqueIdentifier;
        lastTokenSaveTimeFound = true;
        lastFcmTokenUpdateTime = StoredTime.TryParse(Runtime.Prefs.GetString(StoreKeys.PushTokenSaveTime), out var saved) ? saved : DateTime.MinValue;
        InitPush();
        var held = HeldRecord();
        // A record without a user ends the start here, as a failure.
        if (held is not null) currentFcmToken = HeldUser(held).fcm_token ?? "";
        AttachHandlers();
        Subscribe();
    }

    protected override void Update()
    {
        // "More than" the retry time, within the engine's wait tolerance, so the repeat comes on
        // the same frame whatever the rounding of the frame times.
        if (_setupBegun && Time.Time - lastInitTime > SetupRetrySeconds + GameTime.WaitTolerance && (!isPushInitialize || currentFcmToken.Length == 0))
            UpdatePush();
    }

    /// <summary>One setup attempt: the dependency check, whose result is handled on the main thread.</summary>
    public void InitPush()
    {
        _setupBegun = true;
        lastInitTime = Time.Time;
        _ = ReportFailure(ReadinessAsync(Push.CheckAndFixDependenciesAsync()), "Push setup failed: ");
    }

    public void UpdatePush()
    {
        try
        {
            InitPush();
        }
        catch (Exception)
        {
            // A failed attempt is simply followed by the next one.
        }
    }

    public void Subscribe() => _ = Push.SubscribeAsync(Topic);

    public void OnTokenReceived(object? sender, PushTokenEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _ = ReportFailure(HandleTokenAsync(e.Token), "Push token handling failed: ");
    }

    public void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
    }

    /// <summary>The upload with the game id; on success the token is on record.</summary>
    public async Task SaveFcmToken(string fcmToken)
    {
        var form = new FormBody().AddField("game_id", GameId).AddField("mobile_id", deviceID).AddField("fcm_token", fcmToken);
        var response = await HttpApi.Post(HttpApiUri.apiUrl + GameTokenPath, form, true);
        RecordUpload(response.IsSuccess, fcmToken);
    }

    private IPushService Push => Runtime.Services.Get<IPushService>();

    private async Task ReadinessAsync(Task<PushDependencyStatus> check)
    {
        var status = await check;
        if (status == PushDependencyStatus.Available)
        {
            isPushInitialize = true;
            Push.SetTokenRegistrationOnInitEnabled(true);
            AttachHandlers();
            Subscribe();
        }
        try
        {
            Push.SetAnalyticsCollectionEnabled(true);
        }
        catch (Exception ex)
        {
            Log.Warning("Analytics setup failed: " + ex.Message);
        }
    }

    /// <remarks>
    /// A token that arrives before any user record is held is kept under "Last_Saved_Fcm_Token"
    /// and not uploaded; it does not block later events, so the next delivery after the
    /// registration has answered uploads it (the setup attempts, and with them deliveries,
    /// continue while no token is on record).
    /// </remarks>
    private async Task HandleTokenAsync(string token)
    {
        latestFcmToken = token;
        Log.Info("Received Registration Token: " + LogRedaction.Token(token));
        var held = HeldRecord();
        if (held is null)
        {
            Runtime.Prefs.SetString(StoreKeys.PendingPushToken, token);
            return;
        }
        if (HeldUser(held).fcm_token == token)
        {
            Log.Info("This fcm token already stored into database");
            return;
        }
        if (lastTokenSaveTimeFound && lastFcmTokenUpdateTime.Date == Runtime.Clock.Now.Date) return;

        var form = new FormBody().AddField("mobile_id", deviceID).AddField("fcm_token", token);
        var response = await HttpApi.Post(HttpApiUri.apiUrl + TokenPath, form, true);
        RecordUpload(response.IsSuccess, token);
        await SaveFcmToken(latestFcmToken);
    }

    private void RecordUpload(bool success, string token)
    {
        if (!success)
        {
            Log.Info("Fcm token is not saved");
            return;
        }
        Runtime.Prefs.SetString(StoreKeys.PushTokenSaveTime, StoredTime.Format(Runtime.Clock.Now));
        currentFcmToken = token;
        Log.Info("Fcm token is saved = " + LogRedaction.Token(token));
    }

    private void AttachHandlers()
    {
        var push = Runtime.Services.Find<IPushService>();
        if (push is null) return;
        // Removing first keeps a single attachment however often this runs.
        push.TokenReceived -= OnTokenReceived;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
        push.MessageReceived += OnMessageReceived;
    }

    private void DetachHandlers()
    {
        var push = Runtime.Services.Find<IPushService>();
        if (push is null) return;
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
    }

    private static UserModel? HeldRecord()
    {
        var manager = GameManager.Instance;
        return manager == null ? null : manager.userModel;
    }

    private static User HeldUser(UserModel held) =>
        held.data?.user ?? throw new InvalidOperationException("The held user record holds no user.");

    private async Task ReportFailure(Task work, string prefix)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            // Nothing awaits these handlers: this is the only place their failure can be seen.
            Log.Error(prefix + e.Message);
        }
    }
}
