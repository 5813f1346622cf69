using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game;

/// <summary>
/// Fires a stream of balls while the player holds the pointer on the open play field, at most
/// one per <see cref="fireRate"/>, until the shot budget is spent. Where the press lands is
/// judged only at the press: a hold that began on the field keeps firing over a wall, and a
/// press on UI (the skills button, a popup, a panel) or on a piece meant to be dragged fires
/// nothing for its whole hold. Space or Enter held fires as a hold on the open field does; with
/// the player's toggle-to-fire setting one press (pointer or key) starts the stream and the next
/// stops it, for players who cannot hold.
/// </summary>
public sealed class CannonController : Behaviour
{
    public const string SkillsButtonTag = "SkillsButton";

    /// <summary>
    /// Real seconds after a press that the UI kept during which a press on the field is taken
    /// as the second click of a double-click, not a shot: a double-click on a card's button
    /// (Resume, a purchase, Continue) closes the card with the first click, and the second would
    /// otherwise land on the open field and spend shots.
    /// </summary>
    public const double DoubleClickSeconds = 0.35;

    public Prefab?[] ballPrefabs = [];
    public Transform? firePoint;
    public float shootForce = 500f;
    public float fireRate = 0.1f;
    public LevelManager? levelManager;
    public int maxBalls;
    public bool isFiring;

    /// <summary>
    /// Earliest game time of the next shot. Kept in double like game time itself: in single
    /// precision 1/60 + 0.1 rounds past the frame that begins 0.1 s later, and one shot in five
    /// would leave a frame late.
    /// </summary>
    public double nextFireTime;
    public int ballsFired;
    public int wallLayer;
    public int sawLayer;
    public int cannonLayer;
    public int portalLayer;
    public Animator? ShootAnim;
    public ParticleSystem? ShootParticle;
    public GameEvent? OnBallsFire;

    private readonly List<UiHit> _uiHits = new();
    // One slot is enough: the tests only ask whether any collider lies under the pointer.
    private readonly Collider2D[] _pointerHits = new Collider2D[1];
    private bool _reportedMissingManagers;
    // Which hold started the stream: releasing the other one must not stop it.
    private bool _firingByKey;
    private KeyboardMenus? _menus;
    private LastUiPress? _lastUiPress;

    /// <summary>
    /// When the UI last kept a press, held by the runtime rather than the cannon: a button that
    /// reloads the level (a life bought, Try again) gets a new cannon, and the double-click's
    /// second press lands on that one.
    /// </summary>
    private sealed class LastUiPress
    {
        public double At = double.NegativeInfinity;
    }

    private LastUiPress UiPress
    {
        get
        {
            if (_lastUiPress != null) return _lastUiPress;
            _lastUiPress = Runtime.Services.Find<LastUiPress>();
            if (_lastUiPress == null)
            {
                _lastUiPress = new LastUiPress();
                Runtime.Services.Set(_lastUiPress);
            }
            return _lastUiPress;
        }
    }

    protected override void Start()
    {
        if (levelManager == null)
        {
            Log.Error($"CannonController on '{GameObject.Name}' has no levelManager; the shot budget stays 0.");
            return;
        }
        maxBalls = levelManager.maxBalls;
    }

    protected override void Update()
    {
        double now = Time.Time;
        bool toggle = PlayerSettings.ToggleToFire(Runtime.Prefs);
        if (Input.GetMouseButtonDown(0))
        {
            // Any UI that takes the pointer (a popup, a panel, its dim, a button) keeps the press
            // for itself: a tap on a popup must neither count a shot nor hang a ball at the fire
            // point while the clock is stopped behind it.
            if (IsSkillsButtonClicked() || IsPointerOverBlockingUi())
            {
                Log.Info("Clicked on a UI element. No firing.");
                isFiring = false;
                UiPress.At = Time.UnscaledTime;
            }
            else if (Time.UnscaledTime - UiPress.At < DoubleClickSeconds)
            {
                isFiring = false;
            }
            else if (ballsFired >= maxBalls || IsPointerOverWall() || IsPointerOverSaw() || IsPointerOverCannon() ||
                     IsPointerOverPortal() || StarsWon() == 3)
            {
                isFiring = false;
            }
            else
            {
                PressFire(toggle, now, byKey: false);
            }
        }

        // Space or Enter is a hold on the open field wherever the pointer is; Alt+Enter is the window's.
        // A key pressed on a card (a panel, the menu, a popup) is the card's button, not a shot.
        var keys = Keyboard;
        if (!keys.AltHeld && (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter)) && !CardHasKeys())
        {
            if (ballsFired >= maxBalls || StarsWon() == 3) isFiring = false;
            else PressFire(toggle, now, byKey: true);
        }

        if (!toggle && Input.GetMouseButtonUp(0) && !_firingByKey)
        {
            isFiring = false;
        }
        else if (!toggle && _firingByKey && !keys.GetKey(Key.Space) && !keys.GetKey(Key.Enter))
        {
            isFiring = false;
            _firingByKey = false;
        }
        else if (isFiring && GameTime.HasElapsed(now, nextFireTime) && ballsFired < maxBalls && MayFire())
        {
            Shoot();
            nextFireTime = now + fireRate;
        }
    }

    /// <summary>
    /// A press that may fire: it starts the stream, or with toggle-to-fire stops a running one
    /// (the next press starts it again).
    /// </summary>
    private void PressFire(bool toggle, double now, bool byKey)
    {
        if (toggle && isFiring)
        {
            isFiring = false;
            return;
        }
        isFiring = true;
        _firingByKey = byKey;
        nextFireTime = now;
    }

    public void Shoot()
    {
        // The channel's responses count the shot before the ball exists.
        OnBallsFire?.Raise();
        if (ballPrefabs.Length == 0 || firePoint == null)
        {
            Log.Error($"CannonController on '{GameObject.Name}' needs ballPrefabs and a firePoint to fire.");
            return;
        }
        var prefab = ballPrefabs[Runtime.Random.Next(ballPrefabs.Length)];
        if (prefab == null)
        {
            Log.Error($"CannonController on '{GameObject.Name}' has an empty ballPrefabs entry.");
            return;
        }
        var ball = Instantiate(prefab!, firePoint.Position, firePoint.Rotation);
        var body = ball.GetComponent<Rigidbody2D>() ?? ball.AddComponent<Rigidbody2D>();
        var right = firePoint.Right;
        // Force mode acts over the next physics step: a ball of mass 1 leaves at shootForce × step.
        body.AddForce(new Vector2(right.X, right.Y) * shootForce, ForceMode2D.Force);
        if (ShootAnim != null) ShootAnim.SetTrigger("Shoot");
        if (ShootParticle != null) ShootParticle.Play();
    }

    public void UpdateBallsCount() => ballsFired++;

    public void DisableFiring()
    {
        isFiring = false;
        _firingByKey = false;
    }

    public bool IsSkillsButtonClicked()
    {
        var p = Input.MousePosition;
        return Runtime.Ui.AnyTagged(new Vector2(p.X, p.Y), SkillsButtonTag, _uiHits);
    }

    /// <summary>Whether any active UI element that takes raycasts lies under the pointer.</summary>
    public bool IsPointerOverBlockingUi() => Runtime.IsPointerOverUi();

    public bool IsPointerOverWall() => IsPointerOver(wallLayer);

    public bool IsPointerOverSaw() => IsPointerOver(sawLayer);

    public bool IsPointerOverCannon() => IsPointerOver(cannonLayer);

    public bool IsPointerOverPortal() => IsPointerOver(portalLayer);

    private bool IsPointerOver(int layerMask)
    {
        var world = Runtime.ScreenToWorld(Input.MousePosition);
        int found = Runtime.Physics.GetRayIntersectionAll(new Vector2(world.X, world.Y), _pointerHits, layerMask);
        _pointerHits[0] = null!;
        return found > 0;
    }

    private bool CardHasKeys()
    {
        _menus ??= Runtime.FindFirst<KeyboardMenus>();
        return _menus != null && _menus.Active;
    }

    private int StarsWon()
    {
        var level = LevelManager.Instance;
        return level == null ? 0 : level.totalStarCollected;
    }

    private bool MayFire()
    {
        var level = LevelManager.Instance;
        var popups = DailyPopupManager.Instance;
        if (level == null || popups == null)
        {
            if (!_reportedMissingManagers)
            {
                _reportedMissingManagers = true;
                Log.Error("CannonController: a level needs a live LevelManager and DailyPopupManager to fire.");
            }
            return false;
        }
        // The life gate stands apart from isPlayable, which menus switch back on when they close.
        return level.totalStarCollected != 3 && level.isPlayable && level.HasLife && popups.isPlayAble;
    }
}
