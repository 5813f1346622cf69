using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>
/// Counts balls that drop into the bucket, raises the liquid a step for each and mirrors the
/// fill on a progress bar; when full it drains and starts again, so the demo keeps moving.
/// </summary>
public sealed class DemoBucket : Behaviour
{
    public Material? liquidMaterial;
    public Image? progress;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? starOn;
    public Sprite? starOff;
    public float step = 0.035f;
    public float startLevel = 0.32f;
    public float level;

    /// <summary>Thrown up from the surface for each ball once the bucket is over 30 % full.</summary>
    public ParticleSystem? sprinkles;

    /// <summary>Bursts when a star is reached.</summary>
    public ParticleSystem? confetti;

    /// <summary>Seconds after the start at which the confetti greets the level.</summary>
    public float welcomeAt = 0.6f;

    private int _starsShown = -1;
    private bool _welcomed;

    private bool _draining;

    protected override void Start()
    {
        level = startLevel;
        Show();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Ball")) return;
        Destroy(other.GameObject);
        if (_draining) return;
        level = Math.Min(1f, level + step);
        if (level > 0.3f && sprinkles is not null)
        {
            // The surface in the bucket's own units: its inside spans about 2.4 units from the bottom.
            sprinkles.Transform.LocalPosition = new Vector3(0f, -1.2f + 2.35f * level, 0f);
            sprinkles.Play();
        }
    }

    protected override void Update()
    {
        if (!_welcomed && Time.Time >= welcomeAt)
        {
            _welcomed = true;
            confetti?.Play();
        }
        if (level >= 1f) _draining = true;
        if (_draining)
        {
            level -= Time.DeltaTime * 0.5f;
            if (level <= 0.1f) _draining = false;
        }
        Show();
    }

    private void Show()
    {
        liquidMaterial?.SetFloat("_FillLevel", level);
        if (progress is not null) progress.fillAmount = level;
        int lit = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            bool on = level >= (i + 1) / (float)stars.Length - 0.001f;
            stars[i].sprite = on ? starOn : starOff;
            if (on) lit++;
        }
        if (_starsShown >= 0 && lit > _starsShown) confetti?.Play();
        _starsShown = lit;
    }
}
