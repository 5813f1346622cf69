using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>One level's tile in the level select: its number and best stars, or a lock. The panel places and fills it.</summary>
public sealed class LevelSelectButton : Behaviour
{
    public Text? numberText;

    /// <summary>The three star images, left to right.</summary>
    public Image?[] stars = [];
    public Sprite? starSprite;
    public Sprite? emptyStarSprite;

    /// <summary>Shown in place of the number and stars while the level is locked.</summary>
    public GameObject? lockIcon;

    /// <summary>Tinted in the tile of the level being played. Optional.</summary>
    public Image? background;
    public Color currentColor = new(1f, 0.878f, 0.541f, 1f);

    public int Level { get; private set; }

    public bool Locked { get; private set; }

    public int Stars { get; private set; }

    private LevelSelectPanel? _panel;
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Pick);
    }

    protected override void OnDisable() => _button?.onClick.RemoveListener(Pick);

    public void Set(LevelSelectPanel panel, int level, int starCount, bool locked, bool current)
    {
        _panel = panel;
        Level = level;
        Stars = starCount;
        Locked = locked;
        if (numberText != null)
        {
            numberText.text = level.ToString(CultureInfo.InvariantCulture);
            numberText.GameObject.SetActive(!locked);
        }
        for (int i = 0; i < stars.Length; i++)
        {
            var image = stars[i];
            if (image == null) continue;
            image.sprite = i < starCount ? starSprite : emptyStarSprite;
            image.GameObject.SetActive(!locked);
        }
        if (lockIcon != null) lockIcon.SetActive(locked);
        var button = _button ?? GetComponent<Button>();
        if (button != null) button.interactable = !locked;
        if (background != null && current) background.color = currentColor;
    }

    public void Pick()
    {
        if (_panel != null) _panel.Choose(Level);
    }
}
