/*
 * Loads a complete level from JSON held in memory and plays it with one scripted press, to prove
 * that the names in the file reach the real component fields and methods. The press makes the
 * cannon fire, and the raised channels run the file's bindings, which update the level's counters,
 * the cannon's ball count and the bucket's liquid. The assertions then read both plain field
 * values and the results of that play, so a binding that does not run shows up as a wrong count.
 * Static instances are cleared first, because the components are reached through them.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.level;

/// <summary>The level components as a level file sets them: every designer field by its name, the bindings by method.</summary>
[Collection(SceneSingletons.Name)]
public class LevelFileTests
{
    /// <summary>
    /// The ball prefab, spawned by the cannon through its ballPrefabs entry. Its channel names must
    /// match the Event names in the level's bindings, since the name is the one link between a ball
    /// and its listeners.
    /// </summary>
    private const string Ball = """
        {
          "components": [
            { "type": "Rigidbody2D" },
            { "type": "CircleCollider2D", "radius": 0.1 },
            { "type": "CannonBall", "candyFill": "candyFill", "portalHit": "portalHit", "ballsDestroyed": "ballsDestroyed",
              "ballHitSaw": "ballHitSaw", "idleThreshold": 4 }
          ]
        }
        """;

    /// <summary>
    /// Object references are written as paths of names from a root, so renaming an object means
    /// changing the paths that lead to it. One Star, one Effect and one Won object stand in several
    /// fields, which keeps the file small while still filling them. The fire point is turned by -90
    /// to face down from the cannon at y 4 to the bucket at y -3. Keys such as currentScneneIndex
    /// must keep the spelling of the field they set.
    /// </summary>
    private const string Level = """
        {
          "objects": [
            { "name": "MainCamera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] }, "components": [ { "type": "Camera" } ] },
            { "name": "SceneManager", "components": [ { "type": "CustomSceneManager", "sceneData": "SceneData", "currentScneneIndex": 3 } ] },
            {
              "name": "Popups",
              "components": [ { "type": "DailyPopupManager", "dailyRewardPopup": "Popups/Reward", "dailySpinPopup": "Popups/Spin",
                "collectButton": "Popups/Reward/Collect", "spinButton": "Popups/Spin/SpinButton", "collectPopup": "Popups/Collected",
                "rateUsPopup": "Popups/RateUs", "rewardText": "Popups/Collected", "wheel": "Popups/Spin/Wheel",
                "spinDuration": 1.5, "minVelocity": 200, "maxVelocity": 250, "decelerationRate": 60 } ],
              "children": [
                { "name": "Reward", "active": false, "children": [ { "name": "Collect" } ] },
                { "name": "Spin", "active": false, "children": [ { "name": "SpinButton" },
                  { "name": "Wheel", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" } ] } ] },
                { "name": "Collected", "active": false, "components": [ { "type": "Text" } ] },
                { "name": "RateUs", "active": false }
              ]
            },
            {
              "name": "Level",
              "components": [ { "type": "LevelManager", "sceneData": "SceneData", "shotCounterText": "Level/Shots",
                "targetCounterText": "Level/Target", "timerText": "Level/Timer", "Star01": "Level/Star", "starAnim01": "Level/Star",
                "starImages": ["Level/Star", "Level/Star", "Level/Star"], "levelSlide": "Level/Star", "starParticle": "Level/Effect",
                "confettiParticle": "Level/Effect", "levelSuccessPanel": "Level/Won", "levelFailPanel": "Level/Lost",
                "buyLifePopup": "Level/BuyLife", "maxBalls": 4, "firstStarValue": 1, "secondStarValue": 2, "thirdStarValue": 3,
                "timeToRegainLife": 300, "maxLife": 5, "outOfBall": "outOfBall", "levelStart": "levelStart",
                "levelComplete": "levelComplete", "levelFail": "levelFail", "Life1": "Level/Won", "Life2": "Level/Won", "Life3": "Level/Won" } ],
              "children": [
                { "name": "Shots", "components": [ { "type": "Text" } ] },
                { "name": "Target", "components": [ { "type": "Text" } ] },
                { "name": "Timer", "components": [ { "type": "Text" } ] },
                { "name": "Star", "components": [ { "type": "Image" }, { "type": "Animator" } ] },
                { "name": "Effect", "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] },
                { "name": "Won" }, { "name": "Lost" }, { "name": "BuyLife" }
              ]
            },
            {
              "name": "Cannon", "layer": "Cannon", "transform": { "position": [0, 4] },
              "components": [
                { "type": "BoxCollider2D", "size": [0.6, 0.6] },
                { "type": "Animator" },
                { "type": "CannonController", "ballPrefabs": ["Ball"], "firePoint": "Cannon/FirePoint", "shootForce": 450,
                  "fireRate": 0.2, "levelManager": "Level", "wallLayer": ["Wall"], "sawLayer": ["Saw"], "cannonLayer": ["Cannon"],
                  "portalLayer": ["Portal"], "ShootAnim": "Cannon", "ShootParticle": "Level/Effect", "OnBallsFire": "OnBallsFire" },
                { "type": "PathTrajectory", "dotPrefab": "Dot", "trajectoryPoints": 6, "distanceBetweenPoints": 0.4, "fadeDistance": 0.8 }
              ],
              "children": [ { "name": "FirePoint", "transform": { "position": [0, -0.5], "rotation": -90 } } ]
            },
            {
              "name": "Bucket", "tag": "Bucket", "transform": { "position": [0, -3] },
              "components": [ { "type": "BoxCollider2D", "size": [2, 0.4] }, { "type": "LiquidController2D", "sprinkles": "Level/Effect" } ]
            },
            { "name": "PathPrediction", "components": [ { "type": "PathPrediction" } ] },
            {
              "name": "Bindings",
              "components": [
                { "type": "GameEventListener", "Event": "OnBallsFire", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateBallFireCount" },
                  { "target": "Cannon", "component": "CannonController", "method": "UpdateBallsCount" } ] },
                { "type": "GameEventListener", "Event": "candyFill", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateTargetReachedValue" },
                  { "target": "Bucket", "component": "LiquidController2D", "method": "AddLiquid", "arg": 0.25 } ] },
                { "type": "GameEventListener", "Event": "ballsDestroyed", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateBallsDestroyCount" } ] },
                { "type": "GameEventListener", "Event": "outOfBall", "response": [
                  { "target": "Cannon", "component": "CannonController", "method": "DisableFiring" } ] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_level_file_sets_every_field_by_name_and_binds_the_counting_operations()
    {
        // Statics outlive a runtime, so an instance left by an earlier test would still be found
        // here. The collection on the class keeps tests that share these statics from running in
        // parallel.
        LevelManager.Instance = null;
        DailyPopupManager.Instance = null;
        CustomSceneManager.Instance = null;
        PathPrediction.instance = null;
        SkillsUI.instance = null;
        HintSystem.instance = null;
        DestroyerSystem.instance = null;
        // The file names carry meaning: the prefab names Ball and Dot and the scene name Level03
        // used elsewhere resolve to these paths. Level03 is also entry 3 of the scene list,
        // matching the index in the level file.
        var files = new MemoryContentFiles()
            .Add("layers.json", """{ "Ball": 8, "Wall": 9, "Saw": 10, "Cannon": 11, "Portal": 12 }""")
            .Add("assets/SceneData.json", """{ "type": "SceneData", "scenes": ["Boot", "Level01", "Level02", "Level03"] }""")
            .Add("prefabs/Ball.json", Ball)
            .Add("prefabs/Dot.json", """{ "components": [ { "type": "SpriteRenderer" } ] }""")
            .Add("scenes/Level03.json", Level);
        // Registering the assembly that holds LevelManager lets the type names in the JSON find
        // the game's components.
        var loader = new SceneLoader(files, new ComponentTypeRegistry().Register(typeof(LevelManager).Assembly));
        // Checks the content before anything is loaded, so a bad name fails here with its own
        // message and not later as a wrong count.
        Assert.Empty(loader.CheckAll());
        var input = new ScriptedInputSource();
        var rt = new Runtime(new RuntimeOptions { SceneSource = loader, Input = input, Clock = new ManualClock(LevelScene.Start) });
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        GameServices.Install(rt, new GameSettings(), new FakeDeviceInfo(), new FakePushService(rt.MainThread), new FakeLinkOpener(), new RecordingHttp());
        // Two lives are below the file's cap of 5, so a countdown to the next life has to run.
        rt.Prefs.SetInt("Life", 2);
        // Reward and spin both count as done at the clock's start, which keeps the daily popups
        // closed and out of the way of the press.
        rt.Prefs.SetString("LastRewardOpenTime", Lanternmoth.Engine.Storage.StoredTime.Format(LevelScene.Start));
        rt.Prefs.SetString("LastSpinOpenTime", Lanternmoth.Engine.Storage.StoredTime.Format(LevelScene.Start));

        Assert.True(rt.Scenes.LoadImmediately("Level03"), string.Join("\n", log.Lines));
        // No release follows, so the press is held through the remaining frames and the cannon can
        // spend its whole budget of 4.
        input.Add(2, PointerEventKind.Down, new System.Numerics.Vector2(0.5f, 0f));
        // 120 frames of 1/32 s make 3.75 s, enough for four shots and for the balls to fall into
        // the bucket.
        rt.StepFrames(120, 1.0 / 32.0);

        var cannon = rt.FindFirst<CannonController>()!;
        var level = LevelManager.Instance!;
        // The cannon's entry has no maxBalls; its 4 comes from the LevelManager that its
        // levelManager path points to.
        Assert.Equal((4, 4, 450f, 0.2f), (cannon.maxBalls, cannon.ballsFired, cannon.shootForce, cannon.fireRate));
        // A list of layer names becomes a bit mask: Cannon is layer 11 in layers.json, so bit 11
        // is set.
        Assert.Equal(1 << 11, cannon.cannonLayer);
        // All four balls land in the bucket, and 4 reaches the third threshold of 3, hence three
        // stars.
        Assert.Equal((4, 4, 4, 3), (level.ballsFired, level.ballsDestroyed, level.targetReached, level.totalStarCollected));
        // Stepping frames does not move the manual clock, so the whole interval of 300 s is still
        // shown.
        Assert.Equal("Next life in: 05:00", level.timerText!.text);
        // Each candyFill raise passes the binding's argument of 0.25, and four of them fill the
        // bucket exactly.
        Assert.Equal(1f, rt.FindFirst<LiquidController2D>()!.currentLevel);
        Assert.Equal(6, rt.FindFirst<PathTrajectory>()!.trajectoryDots.Count);
        Assert.True(rt.FindFirst<PathTrajectory>()!.trajectoryDots[0].ActiveSelf);
        Assert.Equal(1.5f, DailyPopupManager.Instance!.spinDuration);
        // Catches failures that are logged and not thrown, which the values above might not
        // reveal.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
