using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Level data's hand on the scene's <see cref="AudioManager"/> where no channel says what
/// happened: a panel that plays its sound when it is shown, an animation whose event calls
/// <see cref="PlayCue"/>, buttons that click.
/// </summary>
/// <remarks>
/// A cue shown in the same load as its manager waits for the manager's sources to be made (they
/// are made when the manager is created, which may come after the cue), so it plays in its first
/// frame instead.
/// </remarks>
public sealed class AudioCue : Behaviour
{
    public AudioManager? audioManager;

    /// <summary>The manager's name for the sound.</summary>
    public string clipName = "";

    public bool playOnEnable;

    /// <summary>
    /// With a name, every button of the scene (inactive ones too) plays it on its click, from the
    /// cue's start. For the one cue of a scene that gives its buttons their sound.
    /// </summary>
    public string buttonClipName = "";

    private bool _pending;

    protected override void OnEnable()
    {
        if (!playOnEnable) return;
        if (audioManager != null && audioManager.IsReady) PlayCue();
        else _pending = true;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(buttonClipName)) return;
        foreach (var button in Runtime.FindAll<Button>(includeInactive: true)) HookButton(button);
    }

    /// <summary>Gives a button made after the scene started (a level tile) this cue's click sound.</summary>
    public void HookButton(Button button)
    {
        if (string.IsNullOrEmpty(buttonClipName) || button == null) return;
        button.onClick.AddListener(ClickSound);
    }

    /// <summary>The scene's cue that gives buttons their click, or null.</summary>
    public static AudioCue? ButtonCue(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var cue in runtime.FindAll<AudioCue>(includeInactive: true))
            if (!string.IsNullOrEmpty(cue.buttonClipName)) return cue;
        return null;
    }

    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        PlayCue();
    }

    /// <summary>Plays <see cref="clipName"/>; what an animation event calls.</summary>
    public void PlayCue() => PlayNamed(clipName);

    /// <summary>Plays the named sound of the manager.</summary>
    public void PlayNamed(string name)
    {
        if (audioManager == null)
        {
            Log.Error($"AudioCue on '{GameObject.Name}' has no audioManager.");
            return;
        }
        audioManager.Play(name);
    }

    private void ClickSound() => PlayNamed(buttonClipName);
}
