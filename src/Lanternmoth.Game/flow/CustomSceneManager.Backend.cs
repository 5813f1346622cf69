using System.Globalization;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using Newtonsoft.Json;
using QuillonClient;

namespace Lanternmoth.Game;

/// <summary>
/// The account sync: guest registration at launch, play reports and progress uploads on every
/// move, and the update check on every successful answer. None of it is awaited by the flow;
/// answers are handled on the main thread in arrival order, often after the starting scene
/// has been replaced, so the handling reaches the live scene through the class-wide slots.
/// </summary>
public sealed partial class CustomSceneManager
{
    public const string RegisterPath = "/user/create/guest";
    public const string GameplayPath = "/new/gameplay";
    public const string SaveProgressPath = "/save/user/data";

    // The backend knows this game by the platform it was first written for.
    private const string OsSystem = "android";
    private const string DefaultSkillText = "1";

    // Our backend's message for a guest it has just created; "Guest found" for a known one.
    private const string NewGuestMessage = "Guest created";

    /// <summary>Registers the guest and takes the backend's progress into the store. Never faults: failures go to the error log.</summary>
    public Task UserAutoRegisterAsync() => ReportFailure(RegisterAsync(), "Guest registration failed: ");

    /// <summary>Reports one play; runs on by itself, failures go to the error log.</summary>
    public void UserGamePlayUpdate() => _ = ReportFailure(ReportGameplayAsync(), "Gameplay report failed: ");

    /// <summary>
    /// Uploads the stored progress, first raising "ReachedLevel" to <paramref name="currentLevel"/>
    /// when that is higher (written and flushed before anything is sent). Nobody awaits it; a
    /// call that fails (an answer that is not JSON) ends the task faulted and unreported.
    /// </summary>
    public async Task SaveGameEarningsAsync(int currentLevel)
    {
        var prefs = Runtime.Prefs;
        int gems = prefs.GetInt(StoreKeys.Gems);
        int reached = prefs.GetInt(StoreKeys.ReachedLevel);
        var email = prefs.GetString(StoreKeys.UserEmail);
        int life = prefs.GetInt(StoreKeys.Life);
        // The default applies only to an absent key: a key holding empty text is sent empty.
        var hints = prefs.GetString(StoreKeys.Hints, DefaultSkillText);
        var destroyers = prefs.GetString(StoreKeys.Destroyers, DefaultSkillText);
        var pathPredictions = prefs.GetString(StoreKeys.PathPredictions, DefaultSkillText);
        Log.Info("Saving Path Prediction Data: " + pathPredictions);

        if (reached < currentLevel)
        {
            reached = currentLevel;
            prefs.SetInt(StoreKeys.ReachedLevel, reached);
            prefs.Flush();
        }

        var form = new FormBody()
            .AddField("emailId", email)
            .AddField("scores", "0")
            .AddField("levels", reached)
            .AddField("coins", gems)
            .AddField("lives", life)
            .AddField("hints", hints)
            .AddField("destroyers", destroyers)
            .AddField("pathPredictions", pathPredictions);
        var response = await HttpApi.Post(HttpApiUri.apiUrl + SaveProgressPath, form, true);
        if (response.IsSuccess)
        {
            Log.Info("Data saved successfully " + LogRedaction.Email(email));
            Log.Info("Response after saving data: " + LogRedaction.AnswerText(response.Text));
            SerializeUserData(response.Text);
        }
        else
        {
            Log.Info("Data saving Failed");
        }
    }

    /// <summary>
    /// Holds the answer's record in <see cref="GameManager.userModel"/>, runs the update check and
    /// stores the text. Throws, leaving the stored text alone, when the text yields no record.
    /// </summary>
    public void SerializeUserData(string text)
    {
        var manager = LiveGameManager();
        manager.userModel = JsonConvert.DeserializeObject<UserModel>(text);
        CheckForUpdate();
        Runtime.Prefs.SetString(StoreKeys.UserAnswer, text);
        Runtime.Prefs.Flush();
    }

    /// <summary>
    /// Compares the held record's version with the application's, exactly. A difference stops
    /// the game clock behind the live scene's update popup; equality restarts it and hides the
    /// popup. The verdict outlives the scene, and each scene applies it when it starts.
    /// </summary>
    /// <exception cref="InvalidOperationException">No user record is held.</exception>
    public void CheckForUpdate()
    {
        var model = LiveGameManager().userModel ?? throw new InvalidOperationException("No user record is held.");
        var appVersion = AppVersion;
        Log.Info("Versions : " + appVersion + " & " + model.version);
        bool updateRequired = !string.Equals(model.version, appVersion, StringComparison.Ordinal);
        ForceUpdateGate.Of(Runtime).Record(updateRequired);
        Log.Info(updateRequired ? "New update available" : "Game uptodate");
        ApplyUpdateVerdict();
    }

    /// <summary>
    /// Reads back the answer stored by an earlier run (after a failed registration, the only
    /// record there is). Failures are logged as one error line; what was set before stays.
    /// </summary>
    public void CheckUserLoggedInOrNot()
    {
        try
        {
            var text = Runtime.Prefs.GetString(StoreKeys.UserAnswer);
            var manager = LiveGameManager();
            if (text.Length == 0)
            {
                var held = manager.userModel ?? throw new InvalidOperationException("No stored user record and none held.");
                if (string.Equals(held.version, AppVersion, StringComparison.Ordinal)) return;
            }
            var model = JsonConvert.DeserializeObject<UserModel>(text);
            manager.userModel = model;
            manager.isUserLoggedIn = true;
            if (model?.data?.user is null) throw new InvalidOperationException("The stored user record holds no user.");
        }
        catch (Exception e)
        {
            Log.Error("Stored login check failed: " + e.Message);
        }
    }

    private string AppVersion => Runtime.Services.Find<GameSettings>()?.AppVersion ?? ApplicationVersion.Text;

    private async Task RegisterAsync()
    {
        var form = new FormBody()
            .AddField("mobile_id", deviceID)
            .AddField("device_name", deviceName)
            .AddField("os_version", deviceOsVersion)
            .AddField("os_system", OsSystem);
        var response = await HttpApi.Post(HttpApiUri.apiUrl + RegisterPath, form, true);
        var prefs = Runtime.Prefs;
        bool newGuest = false;
        if (response.IsSuccess)
        {
            SerializeUserData(response.Text);
            Log.Info("Response: " + LogRedaction.AnswerText(response.Text));
            var model = LiveGameManager().userModel!;
            var user = model.data?.user ?? throw new InvalidOperationException("The answer holds no user.");
            // A guest the server has only now created holds nothing the player earned, while this
            // device may hold a first session played offline: that progress stays and goes up at
            // once. Only keys the device never wrote take the new guest's starting values. Any
            // other answer is a known guest, whose values replace the device's.
            newGuest = string.Equals(model.message, NewGuestMessage, StringComparison.Ordinal);
            void Count(string key, string? text, string field)
            {
                if (!(newGuest && prefs.HasKey(key))) prefs.SetInt(key, ParseCount(text, field));
            }
            void Text(string key, string? text)
            {
                if (!(newGuest && prefs.HasKey(key))) prefs.SetString(key, text ?? "");
            }
            // Written one by one: a count that does not parse ends the handling with the earlier writes kept.
            prefs.SetString(StoreKeys.UserEmail, user.email ?? "");
            Count(StoreKeys.Gems, user.coins, "coins");
            Count(StoreKeys.ReachedLevel, user.levels, "levels");
            Count(StoreKeys.Life, user.lives, "lives");
            prefs.SetString(StoreKeys.CurrentVersion, model.version ?? "");
            Text(StoreKeys.Hints, user.hints);
            Text(StoreKeys.Destroyers, user.destroyers);
            Text(StoreKeys.PathPredictions, user.path_predictions);
            prefs.Flush();
        }
        else
        {
            Log.Info("Login Failed");
        }
        prefs.Flush();
        CheckUserLoggedInOrNot();
        if (newGuest)
        {
            Log.Info("New guest: uploading this device's progress");
            _ = SaveGameEarningsAsync(0);
        }
    }

    private async Task ReportGameplayAsync()
    {
        var form = new FormBody().AddField("emailId", deviceID);
        var response = await HttpApi.Post(HttpApiUri.apiUrl + GameplayPath, form, true);
        Log.Info(response.IsSuccess ? "Gameplay Successful" : "Gameplay Failed");
    }

    /// <summary>Shows the verdict on the live scene: the clock stops only where a popup can show it.</summary>
    private void ApplyUpdateVerdict()
    {
        var gate = ForceUpdateGate.Of(Runtime);
        var live = Instance != null ? Instance : null;
        var popup = live != null ? live.forceUpdatePopup : null;
        if (!gate.Checked) return;
        if (!gate.UpdateRequired)
        {
            gate.ClockStopped = false;
            Runtime.Time.TimeScale = 1f;
            if (popup != null) popup.SetActive(false);
            return;
        }
        if (popup != null)
        {
            gate.ClockStopped = true;
            Runtime.Time.TimeScale = 0f;
            popup.SetActive(true);
            return;
        }
        // No popup in this scene: the clock must not stay stopped with nothing to say why.
        if (gate.ClockStopped)
        {
            gate.ClockStopped = false;
            Runtime.Time.TimeScale = 1f;
        }
        Log.Warning("An update is available but this scene has no update popup.");
    }

    private static GameManager LiveGameManager()
    {
        var manager = GameManager.Instance;
        if (manager == null) throw new InvalidOperationException("No GameManager is live.");
        return manager;
    }

    private static int ParseCount(string? text, string field)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new InvalidOperationException($"The answer's {field} is not a whole number.");
        return value;
    }

    private async Task ReportFailure(Task work, string prefix)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            // Nothing awaits these calls: this is the only place their failure can be seen.
            Log.Error(prefix + e.Message);
        }
    }
}
