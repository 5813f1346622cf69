using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;

namespace Lanternmoth.Game;

/// <summary>
/// One on/off row of the settings panel: its button (on the same object) flips the setting, and
/// the row shows the state the setting holds now, read afresh every frame it is shown, so a
/// change made elsewhere (F11 for fullscreen, M for the sound) is shown truly.
/// </summary>
public sealed class SettingToggle : Behaviour
{
    public const string OnText = "On";
    public const string OffText = "Off";

    public SettingKind setting;

    /// <summary>Shows "On" or "Off". Optional.</summary>
    public Text? stateText;

    /// <summary>The switch's pill, tinted by the state. Optional.</summary>
    public Image? stateImage;

    public Color onColor = new(0.298f, 0.839f, 0.690f, 1f);

    public Color offColor = new(0.741f, 0.761f, 0.851f, 1f);

    private Button? _button;
    private bool? _shown;

    /// <summary>The setting as it stands; fullscreen reads off where there is no window.</summary>
    public bool IsOn => setting switch
    {
        SettingKind.Music => Runtime.Audio().Settings.MusicOn,
        SettingKind.Sound => Runtime.Audio().Settings.SoundOn,
        SettingKind.Fullscreen => Runtime.Services.Find<IWindowMode>()?.IsFullscreen ?? false,
        SettingKind.ToggleToFire => PlayerSettings.ToggleToFire(Runtime.Prefs),
        _ => PlayerSettings.ReducedMotion(Runtime.Prefs),
    };

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Toggle);
        Show();
    }

    protected override void OnDisable() => _button?.onClick.RemoveListener(Toggle);

    protected override void Update()
    {
        if (IsOn != _shown) Show();
    }

    public void Toggle() => Set(!IsOn);

    public void Set(bool on)
    {
        switch (setting)
        {
            case SettingKind.Music: Runtime.Audio().Settings.MusicOn = on; break;
            case SettingKind.Sound: Runtime.Audio().Settings.SoundOn = on; break;
            case SettingKind.Fullscreen:
                var window = Runtime.Services.Find<IWindowMode>();
                if (window is null) Log.Info("Fullscreen is a window's setting; there is no window here.");
                else window.SetFullscreen(on);
                break;
            case SettingKind.ToggleToFire: PlayerSettings.SetToggleToFire(Runtime.Prefs, on); break;
            default: PlayerSettings.SetReducedMotion(Runtime.Prefs, on); break;
        }
        Show();
    }

    private void Show()
    {
        bool on = IsOn;
        _shown = on;
        if (stateText != null) stateText.text = on ? OnText : OffText;
        if (stateImage != null) stateImage.color = on ? onColor : offColor;
    }
}
