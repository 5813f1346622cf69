/*
 * Tests three components that dress a level: the boundaries around the camera's view, the liquid
 * in the bucket and the title's scene number. The tests build small scenes in code, set the
 * designer fields, then step frames or call the component and compare positions, fill levels or
 * text. The title test needs a list of build scenes, so it makes a runtime of its own instead of
 * using the shared field.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game.Tests.level;

public class LevelDressingTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects and screen size do
    /// not carry over between tests or theory rows.
    /// </summary>
    private readonly Runtime _rt = new();

    /// <summary>
    /// At 100 pixels per unit a sprite of 800 by 100 pixels is 8 by 1 world units; the expected
    /// offsets rest on that.
    /// </summary>
    private GameObject Boundary(string name, Vector3 at, int widthPixels, int heightPixels)
    {
        var go = _rt.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<SpriteRenderer>().sprite = new Sprite { Width = widthPixels, Height = heightPixels, PixelsPerUnit = 100f };
        return go;
    }

    [Fact]
    public void Boundaries_sit_just_outside_the_visible_area_and_follow_a_resized_window_in_the_next_frame()
    {
        // Aspect 2 with an orthographic size of 5 shows 5 units above and below the centre and 10
        // to each side.
        _rt.Screen.Width = 1000;
        _rt.Screen.Height = 500;
        var cam = _rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        cam.AddComponent<Camera>().orthographicSize = 5f;
        _rt.BeginBatch();
        var dressing = _rt.CreateObject("Boundaries").AddComponent<CameraBoundaries>();
        dressing.bottomBoundary = Boundary("Bottom", new Vector3(0, 0, 3f), 800, 100);
        dressing.leftBoundary = Boundary("Left", Vector3.Zero, 100, 900);
        dressing.rightBoundary = Boundary("Right", Vector3.Zero, 100, 900);
        _rt.EndBatch();
        _rt.StepFrames(1);

        Assert.Equal((1f, 1f), (dressing.bottomBoundaryHeight, dressing.sideBoundaryWidth));
        // The bottom piece is centred half the view plus half its own height down, 5 + 0.5. It
        // takes the camera's x but keeps its own z of 3.
        Assert.Equal(new Vector3(1f, 2f - 5.5f, 3f), dressing.bottomBoundary.Transform.Position);
        Assert.Equal(new Vector3(1f - 10.5f, 2f, 0f), dressing.leftBoundary.Transform.Position);
        Assert.Equal(new Vector3(1f + 10.5f, 2f, 0f), dressing.rightBoundary.Transform.Position);

        // Aspect 0.6 is still wider than 9:16 (0.5625), so the size stays 5 and the half width is
        // 3, plus 0.5 for half a side piece.
        _rt.Screen.Width = 600;
        _rt.Screen.Height = 1000;
        _rt.StepFrames(1);
        Assert.Equal(new Vector3(1f - 3.5f, 2f, 0f), dressing.leftBoundary.Transform.Position);
        Assert.Equal(new Vector3(1f + 3.5f, 2f, 0f), dressing.rightBoundary.Transform.Position);

        // Narrower than 9:16 the camera widens: the sides stay 9:16 of the size apart and the
        // bottom goes down with the taller view (5 * 0.5625 / 0.5 = 5.625 below the centre).
        _rt.Screen.Width = 500;
        _rt.StepFrames(1);
        Assert.Equal(new Vector3(1f - 2.8125f - 0.5f, 2f, 0f), dressing.leftBoundary.Transform.Position);
        Assert.Equal(new Vector3(1f + 2.8125f + 0.5f, 2f, 0f), dressing.rightBoundary.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f - 5.625f - 0.5f, 3f), dressing.bottomBoundary.Transform.Position);
    }

    [Fact]
    public void Without_a_camera_the_boundaries_stay_where_the_level_put_them()
    {
        _rt.BeginBatch();
        var dressing = _rt.CreateObject("Boundaries").AddComponent<CameraBoundaries>();
        // Left and right stay null, so the frames must also pass with boundaries missing.
        dressing.bottomBoundary = Boundary("Bottom", new Vector3(4f, -7f, 0f), 800, 100);
        _rt.EndBatch();
        _rt.StepFrames(3);
        Assert.Equal(new Vector3(4f, -7f, 0f), dressing.bottomBoundary.Transform.Position);
    }

    [Fact]
    public void The_bucket_fills_a_step_per_ball_until_full_and_sprinkles_past_thirty_percent()
    {
        var material = new Material("Liquid", Material.LiquidShader);
        // Starting from 0.9 proves that the component empties the material itself: it must read 0
        // after one frame.
        material.SetFloat(LiquidController2D.FillLevelProperty, 0.9f);
        var bucket = _rt.CreateObject("Bucket");
        var sprinkles = _rt.CreateObject("Sprinkles", bucket.Transform).AddComponent<ParticleSystem>();
        sprinkles.playOnAwake = false;
        sprinkles.Settings = new ParticleSettings();
        _rt.BeginBatch();
        var liquid = bucket.AddComponent<LiquidController2D>();
        liquid.liquidMaterial = material;
        liquid.sprinkles = sprinkles;
        var listener = _rt.CreateObject("On candyFill").AddComponent<GameEventListener>();
        listener.Event = _rt.Assets.GetOrCreate<GameEvent>("candyFill");
        listener.response.AddPersistentCall(() => liquid.AddLiquid(0.25f));
        _rt.EndBatch();
        _rt.StepFrames(1);
        Assert.Equal(0f, material.GetFloat(LiquidController2D.FillLevelProperty));

        var fills = new List<float>();
        var sprinkled = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            listener.Event.Raise();
            fills.Add(material.GetFloat(LiquidController2D.FillLevelProperty));
            sprinkled.Add(sprinkles.IsEmitting);
            // Stopped after each reading, so the next one tells whether that raise itself started
            // the particles.
            sprinkles.Stop();
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, fills);
        // The first ball's 0.25 is still under 0.3; the fifth raise finds the bucket full, adds
        // nothing and starts no sprinkles.
        Assert.Equal(new[] { false, true, true, true, false }, sprinkled);
    }

    /// <summary>
    /// With a step of 0 a ball adds 1 / thirdStarValue, so two balls of 4 give 0.5; a step of 0.3
    /// gives 0.6 whatever the threshold.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 0.5f)]
    [InlineData(0f, 5, 0.4f)]
    [InlineData(0f, 23, 2f / 23)]
    [InlineData(0.3f, 4, 0.6f)]
    public void A_bucket_ball_step_is_the_third_threshold_share_unless_the_level_sets_one(float fillStep, int thirdStarValue, float afterTwo)
    {
        var level = _rt.CreateObject("Level");
        // Deactivated before the manager is added, so the manager supplies its threshold without
        // running as a live level.
        level.SetActive(false);
        var manager = level.AddComponent<LevelManager>();
        manager.thirdStarValue = thirdStarValue;
        var liquid = _rt.CreateObject("Bucket").AddComponent<LiquidController2D>();
        liquid.fillStep = fillStep;
        liquid.levelManager = manager;

        liquid.AddLiquidStep();
        liquid.AddLiquidStep();

        Assert.Equal(afterTwo, liquid.currentLevel, 6);
        for (int i = 2; i < thirdStarValue; i++) liquid.AddLiquidStep();
        // The third star's ball fills the bucket exactly, so the next adds nothing.
        if (fillStep == 0f) Assert.Equal(1f, liquid.currentLevel);
    }

    [Fact]
    public void The_title_shows_the_active_scene_number()
    {
        var scenes = new CodeScenes().Add("Level07", (rt, _) =>
            rt.CreateObject("Title").AddComponent<Text>().GameObject.AddComponent<GetLevelString>());
        // Boot takes index 0, so Level07 stands at index 7, the same number its name carries.
        var rt = new Runtime(new RuntimeOptions { SceneSource = scenes, BuildScenes = ["Boot", "L1", "L2", "L3", "L4", "L5", "L6", "Level07"] });
        Assert.True(rt.Scenes.LoadImmediately("Level07"));
        Assert.Equal("Level\n<size=%100>7</size>", rt.FindFirst<Text>()!.text);
    }
}
