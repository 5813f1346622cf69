using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;

namespace Lanternmoth.Game;

/// <summary>
/// The level's menu: Esc, P or the HUD's pause button stops the level (time scale 0, firing
/// off) and shows the pause card (resume, restart, levels, settings, quit); Esc or P again, or
/// "Resume", carries on exactly where it stopped, its music and sounds included. R restarts the level at any time, M mutes
/// and unmutes music and sound together. The levels
/// and settings cards open over the same dim, from the pause card or, for the levels, from the
/// finished screen; their "Back" returns to where they were opened from.
/// </summary>
/// <remarks>
/// The clock and the level's playable flag are given back as they were found, so a clock the
/// update check stopped stays stopped, and a level that a popup made unplayable stays so.
/// A decided level (its result panel up) is not paused: there is nothing left to stop.
/// A video on screen holds the level the same way, with no card: the menu and the video each
/// hold it, and it runs again only once neither does.
/// </remarks>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The whole overlay: the dim and the cards.</summary>
    public GameObject? overlay;
    public GameObject? pauseCard;
    public GameObject? settingsCard;
    public GameObject? levelsCard;
    public CannonController? cannon;

    private bool _paused;
    private bool _videoHold;
    private bool _stopped;
    private float _timeScaleBefore = 1f;
    private bool _playableBefore = true;
    private readonly List<AudioSource> _silenced = new();

    /// <summary>The level is stopped behind the menu.</summary>
    public bool IsPaused => _paused;

    /// <summary>The level is stopped under a video.</summary>
    public bool IsHeldForVideo => _videoHold;

    /// <summary>Any card of the menu is showing.</summary>
    public bool IsOpen => overlay != null && overlay.ActiveSelf;

    protected override void Update()
    {
        var keys = Keyboard;
        // A video on screen has the player's attention: a restart under it would reload the
        // level and lose the reward the video was asked for, and a pause would hide behind it.
        bool video = RewardedAds.instance is { IsShowing: true };
        if (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.P))
        {
            if (video) return;
            if (IsOpen) Resume();
            else Pause();
        }
        else if (keys.GetKeyDown(Key.R) && !keys.AltHeld)
        {
            if (!video) Restart();
        }
        else if (keys.GetKeyDown(Key.M))
        {
            ToggleMute();
        }
    }

    public void Pause()
    {
        if (_paused) return;
        var level = LevelManager.Instance;
        if (level != null && (level.isLevelCompleted || level.IsLevelFailed)) return;
        _paused = true;
        StopLevel();
        Show(pauseCard);
        Log.Info("Paused");
    }

    public void Resume()
    {
        Show(null);
        if (!_paused) return;
        _paused = false;
        if (!_videoHold) RunLevel();
        Log.Info("Resumed");
    }

    /// <summary>A video opened over the level: time, movers, balls and sounds stand still under it.</summary>
    public void HoldForVideo()
    {
        if (_videoHold) return;
        _videoHold = true;
        StopLevel();
    }

    /// <summary>The video closed (or never opened): the level carries on unless the menu still holds it.</summary>
    public void ReleaseVideo()
    {
        if (!_videoHold) return;
        _videoHold = false;
        if (!_paused) RunLevel();
    }

    /// <summary>
    /// The clock is the runtime's, not the level's: a level that leaves while stopped (the life a
    /// video earned reloads it under the video) hands it back running, as a restart does.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_stopped) return;
        _stopped = false;
        Time.TimeScale = _timeScaleBefore;
        _silenced.Clear();
    }

    private void StopLevel()
    {
        if (_stopped) return;
        _stopped = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        var level = LevelManager.Instance;
        if (level != null)
        {
            _playableBefore = level.isPlayable;
            level.isPlayable = false;
        }
        if (cannon != null) cannon.DisableFiring();
        // The level's music and sounds hold with its clock, and go on from there on resume.
        foreach (var source in Runtime.FindAll<AudioSource>())
        {
            if (!source.IsPlaying) continue;
            source.Pause();
            _silenced.Add(source);
        }
    }

    private void RunLevel()
    {
        if (!_stopped) return;
        _stopped = false;
        Time.TimeScale = _timeScaleBefore;
        foreach (var source in _silenced)
            if (source != null) source.UnPause();
        _silenced.Clear();
        var level = LevelManager.Instance;
        if (level != null && !level.isLevelCompleted && !level.IsLevelFailed) level.isPlayable = _playableBefore;
    }

    /// <summary>Plays the level again from its start; the clock runs again first, as the reload finds it.</summary>
    public void Restart()
    {
        Resume();
        var flow = CustomSceneManager.Instance;
        if (flow != null) flow.ReloadCurrentScene();
        else Log.Error("PauseMenu: no live CustomSceneManager; the level cannot restart.");
    }

    public void ShowSettings() => Show(settingsCard);

    public void ShowLevels() => Show(levelsCard);

    /// <summary>From the levels or settings card: to the pause card when the level is paused, else the menu closes.</summary>
    public void Back()
    {
        if (_paused) Show(pauseCard);
        else Show(null);
    }

    /// <summary>M: all sound off when any is on, else music and sound both back on.</summary>
    public void ToggleMute()
    {
        var settings = Runtime.Audio().Settings;
        bool on = !(settings.MusicOn || settings.SoundOn);
        settings.MusicOn = on;
        settings.SoundOn = on;
        Log.Info(on ? "Sound on" : "Sound off");
    }

    /// <summary>An orderly quit: progress is flushed and the window closes after this frame.</summary>
    public void Quit()
    {
        Log.Info("Quit from the menu");
        Runtime.Quit();
    }

    private void Show(GameObject? card)
    {
        SetActive(pauseCard, card == pauseCard && card != null);
        SetActive(settingsCard, card == settingsCard && card != null);
        SetActive(levelsCard, card == levelsCard && card != null);
        SetActive(overlay, card != null);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.ActiveSelf != active) go.SetActive(active);
    }
}
