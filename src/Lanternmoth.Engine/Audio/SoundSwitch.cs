namespace Lanternmoth.Engine.Audio;

/// <summary>
/// A menu's music or sound switch: its button calls <see cref="Toggle"/>, and it shows one of
/// two icons for the state the player has chosen.
/// </summary>
public sealed class SoundSwitch : Behaviour
{
    /// <summary>Music for the music switch, Effect for the sound switch.</summary>
    public AudioCategory channel = AudioCategory.Music;

    /// <summary>Shown while the switch is on. Optional.</summary>
    public GameObject? onIcon;

    /// <summary>Shown while the switch is off. Optional.</summary>
    public GameObject? offIcon;

    public bool IsOn => Runtime.Audio().Settings.IsOn(channel);

    public void Toggle() => SetOn(!IsOn);

    public void SetOn(bool on)
    {
        Runtime.Audio().Settings.Set(channel, on);
        ShowState();
    }

    protected internal override void OnEnable() => ShowState();

    private void ShowState()
    {
        bool on = IsOn;
        if (EngineObject.IsAlive(onIcon)) onIcon!.SetActive(on);
        if (EngineObject.IsAlive(offIcon)) offIcon!.SetActive(!on);
    }
}
