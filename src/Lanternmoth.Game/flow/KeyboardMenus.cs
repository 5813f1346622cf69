using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The keyboard on whatever card stands over the level (the menu, a result panel, a popup, the
/// finished screen): Tab or the arrows move a ring from button to button, in reading order, and
/// Enter or Space presses the ringed one; the first Enter only rings the card's main button. While the level is in play the keys are the cannon's
/// and the pieces' instead, so this only answers while a card is up.
/// </summary>
/// <remarks>
/// A card is up when the level cannot be played (a panel, the menu, the daily popups), the
/// life popup shows, or any other card covers the middle of the screen (the shop, a video).
/// Its buttons are the interactable ones on the topmost canvas that has any; the HUD's own
/// buttons never count, being there in play too.
/// </remarks>
public sealed class KeyboardMenus : Behaviour
{
    /// <summary>The ring: a UI element that is put over the ringed button, stretched round it.</summary>
    public RectTransform? ring;

    /// <summary>How far the ring stands out round a button, in canvas units.</summary>
    public float ringMargin = 28f;

    /// <summary>The sprite of a card's main button, where Enter first puts the ring.</summary>
    public string primarySprite = "button_primary";

    /// <summary>Canvases at this sorting order or below hold the HUD, not cards.</summary>
    public int hudSortingOrder;

    private readonly List<Button> _buttons = new();
    private readonly List<Button> _found = new();
    private Button? _focused;
    private PauseMenu? _menu;

    /// <summary>A card is up, so the keys are the card's.</summary>
    public bool Active { get; private set; }

    public Button? Focused => _focused != null && _focused.IsActiveAndEnabled ? _focused : null;

    protected override void Start()
    {
        // Looked up once: a search of the scene every frame would cost the level's frames.
        _menu = Runtime.FindFirst<PauseMenu>();
        ShowRing();
    }

    protected override void Update()
    {
        Active = CardIsUp();
        if (!Active)
        {
            SetFocus(null);
            return;
        }
        var keys = Keyboard;
        bool next = keys.GetKeyDown(Key.Down) || keys.GetKeyDown(Key.Right) || (keys.GetKeyDown(Key.Tab) && !keys.ShiftHeld);
        bool back = keys.GetKeyDown(Key.Up) || keys.GetKeyDown(Key.Left) || (keys.GetKeyDown(Key.Tab) && keys.ShiftHeld);
        bool press = !keys.AltHeld && (keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space));
        if (Input.GetMouseButtonDown(0)) SetFocus(null);
        if (next || back || press)
        {
            Collect();
            if (Focused == null || !_buttons.Contains(_focused!))
            {
                // The first key only puts the ring on the card, on its main button, so no key
                // presses a button the player has not seen chosen.
                SetFocus(_buttons.Count == 0 ? null : press ? Main() : _buttons[back ? _buttons.Count - 1 : 0]);
            }
            else if (press)
            {
                Click();
            }
            else
            {
                int at = _buttons.IndexOf(_focused!);
                int step = next ? 1 : -1;
                SetFocus(_buttons[((at + step) % _buttons.Count + _buttons.Count) % _buttons.Count]);
            }
        }
        else if (_focused != null && !_focused.IsActiveAndEnabled)
        {
            SetFocus(null);
        }
    }

    /// <summary>The card's main button (drawn as the primary one), else its first.</summary>
    private Button Main()
    {
        foreach (var b in _buttons)
        {
            var image = b.GetComponent<Image>();
            if (image != null && image.sprite != null && image.sprite.Name == primarySprite) return b;
        }
        return _buttons[0];
    }

    private void Click()
    {
        var button = _focused!;
        // The card it belongs to may close: the ring goes with the next key.
        SetFocus(null);
        button.Click();
    }

    private bool CardIsUp()
    {
        var level = LevelManager.Instance;
        var popups = DailyPopupManager.Instance;
        if (_menu != null && _menu.IsOpen) return true;
        if (level == null) return true;
        if (!level.isPlayable || level.isLevelCompleted || level.IsLevelFailed) return true;
        if (popups != null && !popups.isPlayAble) return true;
        if (level.buyLifePopup != null && level.buyLifePopup.ActiveInHierarchy) return true;
        // Any other card over the level (a skill popup, the shop, a sponsored video) covers the
        // middle of the screen, where in play only the field is.
        var screen = Runtime.Screen;
        return Runtime.Ui.HitsAny(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
    }

    private void Collect()
    {
        _buttons.Clear();
        _found.Clear();
        int top = int.MinValue;
        foreach (var b in Runtime.FindAll<Button>())
        {
            if (!b.IsInteractable || !b.IsActiveAndEnabled) continue;
            var canvas = b.GetComponentInParent<Canvas>();
            int order = canvas != null ? canvas.sortingOrder : 0;
            if (order <= hudSortingOrder) continue;
            if (order > top)
            {
                top = order;
                _found.Clear();
            }
            if (order == top) _found.Add(b);
        }
        _buttons.AddRange(_found);
        _buttons.Sort(static (a, b) =>
        {
            var ra = a.RectTransform.ScreenRect.Center;
            var rb = b.RectTransform.ScreenRect.Center;
            // Screen y grows upwards: higher buttons first; a row is a band 20 pixels high.
            if (MathF.Abs(ra.Y - rb.Y) > 20f) return rb.Y.CompareTo(ra.Y);
            return ra.X.CompareTo(rb.X);
        });
    }

    private void SetFocus(Button? button)
    {
        if (button == _focused) return;
        _focused = button;
        ShowRing();
    }

    private void ShowRing()
    {
        if (ring == null) return;
        var button = Focused;
        if (button == null)
        {
            if (ring.GameObject.ActiveSelf) ring.GameObject.SetActive(false);
            return;
        }
        ring.Transform.SetParent(button.Transform, worldPositionStays: false);
        ring.anchorMin = Vector2.Zero;
        ring.anchorMax = Vector2.One;
        ring.pivot = new Vector2(0.5f, 0.5f);
        ring.anchoredPosition = Vector2.Zero;
        ring.sizeDelta = new Vector2(2f * ringMargin, 2f * ringMargin);
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
    }
}
