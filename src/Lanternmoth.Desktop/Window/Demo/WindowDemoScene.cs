/*
 * Hands out a plan for one scene name, and the plan's Build calls the static Build, which makes
 * the whole scene through the runtime. Build creates the world pieces first and wires their
 * behaviours by setting fields, then passes the bucket, the spawner and the saw blade's renderer
 * to BuildUi, which connects them to the HUD and the buttons. The small helpers at the end each
 * make one object under a given parent, so a parent has to exist before its children. After that
 * the Demo behaviours run the scene by themselves.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>
/// The window's show scene, built in code: a cannon firing candy past walls, a bouncer, a
/// spinning saw, portals and a fan into a glass bucket whose liquid rises, under a HUD and a
/// card that slides in with buttons.
/// </summary>
public sealed class WindowDemoScene : ISceneSource
{
    public const string SceneName = "WindowDemo";
    public static readonly Color CardText = Color.FromRgb24(0x2B2D5C);

    /// <summary>
    /// Builds nothing yet. A known name gives a plan and an empty error; any other gives null and
    /// an error naming the scene asked for.
    /// </summary>
    public IScenePlan? Prepare(string sceneName, out string error)
    {
        error = "";
        if (sceneName == SceneName) return new Plan();
        error = $"no scene named '{sceneName}'";
        return null;
    }

    private sealed class Plan : IScenePlan
    {
        public void Build(Runtime runtime, Scene scene) => WindowDemoScene.Build(runtime);
    }

    /// <summary>Creates the demo's objects in the runtime's active scene; the runtime must have a sprite library installed.</summary>
    public static void Build(Runtime runtime, int maxBalls = 45)
    {
        // Checked before the first object is made, so a missing library doesn't leave half a scene
        // behind.
        var lib = SpriteLibrary.Of(runtime) ?? throw new InvalidOperationException("The demo needs a sprite library installed in the runtime.");

        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().orthographicSize = 9.6f;

        // Cannon.
        var cannon = runtime.CreateObject("Cannon");
        cannon.Transform.Position = new Vector3(-3.9f, 5.2f, 0f);
        Sprite(runtime, lib, "cannon_base", cannon.Transform, Vector2.Zero, 0f, 6);
        var barrel = Sprite(runtime, lib, "cannon_barrel", cannon.Transform, Vector2.Zero, -24f, 5);
        // A child of the barrel, so it takes on the barrel's -24 degree tilt. DemoBallSpawner
        // reads this transform's angle as its aim, so turning the barrel turns the shot as well;
        // 1.3 along the barrel's own x puts the start of the shot away from its pivot.
        var muzzle = runtime.CreateObject("Muzzle", barrel.Transform);
        muzzle.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);
        var spawner = cannon.AddComponent<DemoBallSpawner>();
        spawner.muzzle = muzzle.Transform;
        spawner.flash = Particles(runtime, "muzzleFlash", muzzle.Transform, Vector2.Zero, 30);
        spawner.maxBalls = maxBalls;

        // Draggable wall on its rail, and the darker fixed walls.
        var railed = runtime.CreateObject("RailWall");
        railed.Transform.Position = new Vector3(0.6f, 2.7f, 0f);
        // The tilt is set on the parent, so rail, wall and range strip share it and are placed in
        // its turned axes; that is why the wall below gets angle 0. Centred on the 4.4 rail, the
        // 2.6 wall leaves 0.9 free at each end.
        railed.Transform.LocalEulerAngles = new Vector3(0, 0, -14f);
        Sliced(runtime, lib, "rail", railed.Transform, new Vector2(0f, 0f), new Vector2(4.4f, 0.28f), 1);
        var wall = Wall(runtime, lib, "wall", railed.Transform, Vector2.Zero, 0f, 2.6f);
        Sliced(runtime, lib, "limiter_range", railed.Transform, new Vector2(0f, -0.42f), new Vector2(4.0f, 0.12f), 1);
        _ = wall;

        // These have no parent, so their positions are world positions. Positive angles turn
        // counter-clockwise: the two walls on the right slope down to the left and the one on the
        // left slopes down to the right, which leads balls towards the bucket at x = 0.
        Wall(runtime, lib, "wall_fixed", null, new Vector2(3.85f, 0.6f), 62f, 2.4f);
        Wall(runtime, lib, "wall_fixed", null, new Vector2(2.45f, -1.0f), 24f, 2.3f);
        Wall(runtime, lib, "wall_fixed", null, new Vector2(-2.4f, -1.35f), -26f, 2.2f);

        // Bouncer.
        var bouncer = Sprite(runtime, lib, "bouncer", null, new Vector2(-1.7f, 0.9f), 0f, 3);
        var bc = bouncer.AddComponent<CircleCollider2D>();
        bc.radius = 0.46f;
        bc.sharedMaterial = new PhysicsMaterial2D(0.1f, 1.05f);

        // Saw, glowing as a piece a skill could pick.
        var saw = runtime.CreateObject("Saw");
        saw.Tag = "Saw";
        saw.Transform.Position = new Vector3(3.4f, 4.3f, 0f);
        Sprite(runtime, lib, "saw_blur", saw.Transform, Vector2.Zero, 0f, 3);
        // Only the blade gets the spinner. The blur, the collider and DemoSaw belong to objects
        // that stay still.
        var blade = Sprite(runtime, lib, "saw", saw.Transform, Vector2.Zero, 0f, 4);
        // The same renderer is handed to BuildUi, where the second skill button switches this
        // material off and on.
        blade.GetComponent<SpriteRenderer>()!.material = lib.FindMaterial("GlowMaterial");
        blade.AddComponent<DemoSpinner>().speed = -320f;
        saw.AddComponent<CircleCollider2D>().radius = 0.6f;
        // DemoSaw answers collisions, so it sits on the object with the collider. The sparks have
        // no parent because DemoSaw moves them to the world position of each hit; the position
        // here is only where they begin.
        saw.AddComponent<DemoSaw>().sparks = Particles(runtime, "sawSparks", null, new Vector2(3.4f, 4.3f), 31);

        // Portals: entry and exit differ by ring and arrows, not only colour.
        var pin = Sprite(runtime, lib, "portal_in", null, new Vector2(-3.75f, 0.9f), 0f, 2);
        // One turn in six seconds; the exit turns the other way at the same rate.
        pin.AddComponent<DemoSpinner>().speed = 60f;
        var pout = Sprite(runtime, lib, "portal_out", null, new Vector2(3.9f, -3.9f), 0f, 2);
        pout.AddComponent<DemoSpinner>().speed = -60f;

        // Fan with moving air.
        var fan = runtime.CreateObject("Fan");
        fan.Transform.Position = new Vector3(-4.3f, -4.3f, 0f);
        var streaks = runtime.CreateObject("Wind", fan.Transform);
        streaks.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            // Starts the streaks at x = 0, 0.9, 1.8 and 2.7, spread over the 3.5 length that
            // DemoWindStreaks wraps at. Their heights are 0.28, -0.3, 0.28 and -0.2, so they don't
            // form two exact lines.
            var s = Sprite(runtime, lib, "wind_streak", streaks.Transform, new Vector2(i * 0.9f, (i % 2 == 0 ? 0.28f : -0.3f) + (i == 3 ? 0.1f : 0f)), 0f, 1);
            s.Transform.LocalScale = new Vector3(1.3f, 1f, 1f);
        }
        streaks.AddComponent<DemoWindStreaks>();
        // Hung on the fan and not on Wind, since DemoWindStreaks slides and fades the children of
        // its own object.
        var blades = Sprite(runtime, lib, "fan", fan.Transform, Vector2.Zero, 0f, 3);
        blades.AddComponent<DemoSpinner>().speed = -420f;

        // Bucket: glass back, liquid, glass front; walls and a counting trigger.
        var bucket = runtime.CreateObject("Bucket");
        bucket.Tag = "Bucket";
        bucket.Transform.Position = new Vector3(0f, -3.75f, 0f);
        // Orders 20 to 22 stack back, liquid and front, above the balls' 10, so a ball that drops
        // in shows behind the glass.
        Sprite(runtime, lib, "bucket_glass", bucket.Transform, Vector2.Zero, 0f, 20);
        var liquid = Sprite(runtime, lib, "bucket_liquid", bucket.Transform, Vector2.Zero, 0f, 21);
        // Looked up once and given to both the renderer and DemoBucket: the _FillLevel that
        // DemoBucket sets has to reach the material the liquid is drawn with.
        var liquidMaterial = lib.FindMaterial("LiquidMaterial");
        liquid.GetComponent<SpriteRenderer>()!.material = liquidMaterial;
        Sprite(runtime, lib, "bucket_front", bucket.Transform, Vector2.Zero, 0f, 22);
        // Sides and floor are child objects because each needs its own place and angle. They are
        // solid, while the bucket object itself carries the trigger.
        Collider(runtime, bucket.Transform, new Vector2(-1.09f, 0f), new Vector2(0.1f, 2.6f), -5.9f);
        Collider(runtime, bucket.Transform, new Vector2(1.09f, 0f), new Vector2(0.1f, 2.6f), 5.9f);
        Collider(runtime, bucket.Transform, new Vector2(0f, -1.28f), new Vector2(1.9f, 0.1f), 0f);
        // Covers x from -0.85 to 0.85 and y from -1.1 to 0.1 in the bucket's units, so a ball
        // counts once it is well inside and not at the rim. It must be a trigger and share the
        // object with DemoBucket, which counts in OnTriggerEnter2D.
        var trigger = bucket.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(1.7f, 1.2f);
        trigger.offset = new Vector2(0f, -0.5f);
        var bucketLogic = bucket.AddComponent<DemoBucket>();
        bucketLogic.liquidMaterial = liquidMaterial;
        // A child of the bucket, because DemoBucket sets its local position to follow the liquid's
        // surface. Order 23 puts it in front of the glass.
        bucketLogic.sprinkles = Particles(runtime, "sprinkles", bucket.Transform, Vector2.Zero, 23);
        bucketLogic.confetti = Particles(runtime, "confetti", null, new Vector2(0f, 5.2f), 32);

        // Comes last, since the UI needs the bucket, the spawner and the blade to exist. It also
        // fills in the bucket's progress bar and star fields.
        BuildUi(runtime, lib, bucketLogic, spawner, blade.GetComponent<SpriteRenderer>()!);
    }

    private static void BuildUi(Runtime runtime, SpriteLibrary lib, DemoBucket bucket, DemoBallSpawner spawner, SpriteRenderer saw)
    {
        var canvasGo = runtime.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        // Lives and coins pills.
        var lives = Ui(runtime, "Lives", root, new Vector2(0, 1), new Vector2(40, -44), new Vector2(230, 100));
        Img(runtime, lib, "pill", lives, ImageType.Sliced);
        Img(runtime, lib, "heart", Ui(runtime, "Heart", lives, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(76, 72)));
        Label(runtime, "3", Ui(runtime, "Count", lives, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(110, 80)), 46, Color.White, TextAnchor.MiddleRight);

        // Anchored to the right edge, so the negative x moves it inwards, where the lives pill on
        // the left uses a positive one.
        var coins = Ui(runtime, "Coins", root, new Vector2(1, 1), new Vector2(-40, -44), new Vector2(290, 100));
        Img(runtime, lib, "pill", coins, ImageType.Sliced);
        Img(runtime, lib, "coin", Ui(runtime, "Coin", coins, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(76, 76)));
        Label(runtime, "1,250", Ui(runtime, "Amount", coins, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(180, 80)), 44, Color.White, TextAnchor.MiddleRight);

        // Level title: the level number large under the word, by size markup.
        var title = Label(runtime, "Level\n<size=%170>7</size>", Ui(runtime, "LevelTitle", root, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(420, 190)), 40, Color.White, TextAnchor.UpperCenter);
        title.shadowColor = new Color(0f, 0f, 0f, 0.35f);

        // Progress bar with star marks.
        var bar = Ui(runtime, "Progress", root, new Vector2(0.5f, 1), new Vector2(0, -232), new Vector2(620, 48));
        Img(runtime, lib, "bar_back", bar, ImageType.Sliced);
        // Filled, because DemoBucket shows the level through fillAmount. The inset of 6 replaces
        // the full stretch Img gave it and leaves the bar's back visible as a border: 608 by 36
        // inside 620 by 48.
        var fill = Img(runtime, lib, "bar_fill", bar, ImageType.Filled);
        fill.RectTransform.Stretch(6, 6, 6, 6);
        fill.fillMethod = FillMethod.Horizontal;
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Anchors at 1/3, 2/3 and 1 of the bar match the levels at which DemoBucket lights
            // each star, (i + 1) / stars.Length, so a star lights as the fill reaches it. The
            // centred pivot puts the star's middle on that mark. Change the count and the divisor
            // together.
            var at = Ui(runtime, $"Star{i + 1}", bar, new Vector2((i + 1) / 3f, 0.5f), new Vector2(0, 4), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
            stars[i] = Img(runtime, lib, "star_empty", at);
        }
        bucket.progress = fill;
        bucket.stars = stars;
        bucket.starOn = lib.Find("star");
        bucket.starOff = lib.Find("star_empty");

        // The card that slides in from below, with skill buttons and the main button.
        var card = Ui(runtime, "Card", root, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(1020, 360), new Vector2(0.5f, 0));
        Img(runtime, lib, "card", card, ImageType.Sliced);
        // The card must already be placed, since DemoPanelIntro takes its position at Start as the
        // target. It begins 520 lower, with its bottom at 28 - 520 = -492 and its top at -132,
        // wholly below the screen's edge.
        card.GameObject.AddComponent<DemoPanelIntro>();
        Label(runtime, "Fill the jar!", Ui(runtime, "Title", card, new Vector2(0, 1), new Vector2(72, -58), new Vector2(600, 74)), 56, CardText, TextAnchor.MiddleLeft);
        Label(runtime, "Hold anywhere to fire candy", Ui(runtime, "Hint", card, new Vector2(0, 1), new Vector2(72, -128), new Vector2(600, 48)), 30, Color.FromRgb24(0x6A6EA8), TextAnchor.MiddleLeft);

        string[] icons = { "icon_hint", "icon_saw", "icon_path" };
        string[] counts = { "2", "1", "3" };
        for (int i = 0; i < 3; i++)
        {
            // Slots start at x = 64, 214 and 364; at 128 wide they stand 22 apart.
            var slot = Ui(runtime, $"Skill{i + 1}", card, new Vector2(0, 0), new Vector2(64 + i * 150, 52), new Vector2(128, 128));
            var b = slot.GameObject.AddComponent<Button>();
            Img(runtime, lib, "button_round", slot);
            // The icon, like the ring below, takes no pointer hits, so it doesn't get in the way
            // of the button under it.
            Img(runtime, lib, icons[i], Ui(runtime, "Icon", slot, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(60, 60), new Vector2(0.5f, 0.5f))).raycastTarget = false;
            // Only the saw's slot has a ring and a click action.
            if (i == 1)
            {
                var ring = Img(runtime, lib, "ring", Ui(runtime, "Cooldown", slot, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(112, 112), new Vector2(0.5f, 0.5f)), ImageType.Filled);
                ring.fillMethod = FillMethod.Radial360;
                ring.fillAmount = 0.7f;
                ring.color = new Color(1f, 1f, 1f, 0.85f);
                ring.raycastTarget = false;
                // Toggles the glow. The blade was given the glow material in Build, so the first
                // click clears it and the next looks it up again.
                b.onClick.AddListener(() => saw.material = saw.material is null ? SpriteLibrary.Of(runtime)?.FindMaterial("GlowMaterial") : null);
            }
            // Pinned by its own top-right corner to the slot's, then moved 10 out both ways, so it
            // overhangs the button.
            var badge = Ui(runtime, "Badge", slot, new Vector2(1, 1), new Vector2(10, 10), new Vector2(52, 52), new Vector2(1, 1));
            Img(runtime, lib, "ball_pink", badge);
            Label(runtime, counts[i], Ui(runtime, "N", badge, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(52, 52), new Vector2(0.5f, 0.5f)), 30, Color.White, TextAnchor.MiddleCenter);
        }

        var play = Ui(runtime, "Play", card, new Vector2(1, 0), new Vector2(-64, 54), new Vector2(320, 150), new Vector2(1, 0));
        Img(runtime, lib, "button_primary", play, ImageType.Sliced);
        var playLabel = Label(runtime, "Play", Ui(runtime, "Label", play, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(300, 90), new Vector2(0.5f, 0.5f)), 56, Color.White, TextAnchor.MiddleCenter);
        playLabel.shadowColor = new Color(0.1f, 0.4f, 0.3f, 0.45f);
        playLabel.shadowOffset = new Vector2(0, -4);
        var playButton = play.GameObject.AddComponent<Button>();
        playButton.onClick.AddListener(() =>
        {
            // All eight leave in the same call, past the spawner's maxBalls limit; the random
            // angle and speed in Fire are what separate them.
            for (int k = 0; k < 8; k++) spawner.Fire();
        });
    }

    private static ParticleSystem Particles(Runtime runtime, string preset, Transform? parent, Vector2 at, int order)
    {
        // The preset's name also names the object. With playOnAwake off, the effect waits for a
        // behaviour to call Play, as DemoBucket does for each ball.
        var go = runtime.CreateObject(preset, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.preset = preset;
        ps.sortingOrder = order;
        return ps;
    }

    private static GameObject Sprite(Runtime runtime, SpriteLibrary lib, string sprite, Transform? parent, Vector2 at, float angle, int order)
    {
        // The position is relative to the parent, or to the world when parent is null. The
        // sprite's name serves as the object's name too.
        var go = runtime.CreateObject(sprite, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        if (angle != 0f) go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = lib.Find(sprite);
        sr.sortingOrder = order;
        return go;
    }

    private static GameObject Sliced(Runtime runtime, SpriteLibrary lib, string sprite, Transform? parent, Vector2 at, Vector2 size, int order)
    {
        // Length comes from the renderer's size and not from scaling the transform, so a long wall
        // keeps its corners undistorted and a collider on the same object isn't scaled.
        var go = Sprite(runtime, lib, sprite, parent, at, 0f, order);
        var sr = go.GetComponent<SpriteRenderer>()!;
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = size;
        return go;
    }

    private static GameObject Wall(Runtime runtime, SpriteLibrary lib, string sprite, Transform? parent, Vector2 at, float angle, float length)
    {
        var go = Sliced(runtime, lib, sprite, parent, at, new Vector2(length, 0.52f), 2);
        // Sliced makes its object unturned, so the angle is set here; the collider turns with it.
        if (angle != 0f) go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        go.Tag = "Wall";
        // Slightly smaller than the picture: a 2.6 wall drawn 0.52 high collides as 2.52 by 0.4,
        // so balls touch just inside its drawn edge.
        go.AddComponent<BoxCollider2D>().size = new Vector2(length - 0.08f, 0.4f);
        return go;
    }

    private static void Collider(Runtime runtime, Transform parent, Vector2 at, Vector2 size, float angle)
    {
        // Has no renderer: the bucket's sprites are what is seen, and this only stops the balls.
        var go = runtime.CreateObject("Side", parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    private static Transform Ui(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = runtime.CreateObject(name, parent);
        // Anchor is a fraction of the parent, (0, 1) being its top left, and position is an offset
        // from there. The transform is returned so that the next element can be parented to it.
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go.Transform;
    }

    /// <summary>An image filling the parent, on a child of its own so the parent's layout stays as it is.</summary>
    private static Image Img(Runtime runtime, SpriteLibrary lib, string sprite, Transform parent, ImageType type = ImageType.Simple)
    {
        var go = runtime.CreateObject(sprite, parent);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.sprite = lib.Find(sprite);
        image.type = type;
        // Simple pictures such as the heart and coin keep their proportions; sliced and filled
        // ones have to take the whole rectangle, or pills and bars would not reach their ends.
        image.preserveAspect = type == ImageType.Simple;
        return image;
    }

    private static Text Label(Runtime runtime, string text, Transform at, float size, Color color, TextAnchor anchor)
    {
        // Put on the given object itself, unlike Img, so callers pass a rectangle made for the
        // label; the alignment works within that rectangle.
        var t = at.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        return t;
    }
}
