using Lanternmoth.Engine;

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
        if (!_draining) level = Math.Min(1f, level + step);
    }

    protected override void Update()
    {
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
        for (int i = 0; i < stars.Length; i++)
            stars[i].sprite = level >= (i + 1) / (float)stars.Length - 0.001f ? starOn : starOff;
    }
}
