/*
 * Builds the whole content of a tiny game as JSON text, held in memory or written to a folder, so
 * that a test can hand the checker one level with a chosen fault. Files puts the shared files, the
 * scene and the solution together from the record's properties; when a setup is wanted it then
 * runs SetupWriter over that content and stores the text it returns. WriteTo calls Files and
 * copies the result to disk. Decimal numbers from properties pass through N, and the JSON
 * fragments rely on exact commas where they join.
 */
using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// A small level to check: the cannon fires straight down at the bucket, and a tilted wall on a
/// horizontal slide stands in the way, throwing the balls aside; sliding it clear is the solution.
/// A rail wall off to the side takes a pose too. Each property is one thing a fault case changes.
/// </summary>
internal sealed record FixtureLevel
{
    /// <summary>
    /// Stands in the scene list, both file names and the solution's level field, which have to
    /// agree for the level to be found.
    /// </summary>
    public const string Name = "Fixture01";

    public float SliderStartX { get; init; }
    public float SliderThickness { get; init; } = 0.6f;
    public int MaxBalls { get; init; } = 10;
    public float BucketX { get; init; }
    /// <summary>
    /// Goes into the solution only; the scene's object stays Slider, so another value makes the
    /// solution name something else.
    /// </summary>
    public string SliderPath { get; init; } = "Slider";
    /// <summary>
    /// Tilted by 30 degrees the slider reaches 1.016 to each side at its default thickness, so at
    /// 2.5 its left corner is at 1.484, clear of balls falling at x 0.
    /// </summary>
    public float SolvedSliderX { get; init; } = 2.5f;
    public float SolvedRailWallY { get; init; } = -1f;
    /// <summary>
    /// World place: the rail at (-3, -1) plus the wall's hinted local (0.5, 0) gives (-2.5, -1), so
    /// hint and solution agree by default.
    /// </summary>
    public float SolvedRailWallX { get; init; } = -2.5f;

    /// <summary>Where the slider's hint puts it; the solved place when not set.</summary>
    public float? HintedSliderX { get; init; }

    public bool SliderHinted { get; init; } = true;
    public int ReleaseFrame { get; init; } = 300;
    public bool WithSolution { get; init; } = true;

    /// <summary>
    /// Whether the solution file carries the setup the writer gives it, as a shipped level's
    /// does (a solution the writer cannot set up is left without one).
    /// </summary>
    public bool WithSetup { get; init; } = true;

    /// <summary>More objects for the scene, as JSON list entries each followed by a comma.</summary>
    public string ExtraObjects { get; init; } = "";

    /// <summary>Replaces the whole solution file when set.</summary>
    public string? SolutionText { get; init; }

    public MemoryContentFiles Files()
    {
        var files = new MemoryContentFiles()
            .Add("scenes.json", $"""["Boot", "{Name}"]""")
            .Add("layers.json", """{ "Ball": 8, "Wall": 9, "Saw": 10, "Cannon": 11, "Portal": 12 }""")
            .Add("assets/SceneData.json", $$"""{ "type": "SceneData", "scenes": ["Boot", "{{Name}}"] }""")
            .Add("prefabs/Ball.json", Ball)
            .Add("scenes/Boot.json", """{ "objects": [] }""")
            .Add($"scenes/{Name}.json", Scene());
        if (!WithSolution) return files;
        files.Add($"solutions/{Name}.json", SolutionText ?? Solution());
        // The writer opens the content gathered so far, so the plain solution has to be in it
        // first. Its text then goes under the same path; when it returns null the plain solution
        // stays.
        if (WithSetup && new SetupWriter(GameContent.Open(files)).Write(Name).Text is { } written)
            files.Add($"solutions/{Name}.json", written);
        return files;
    }

    /// <summary>The same files in a folder, for the command line.</summary>
    public void WriteTo(string root)
    {
        var files = Files();
        // Names each path that Files can add; a new file there must be listed here too or it never
        // reaches the disk.
        foreach (var path in new[] { "scenes.json", "layers.json", "assets/SceneData.json", "prefabs/Ball.json", "scenes/Boot.json",
                     $"scenes/{Name}.json", $"solutions/{Name}.json" })
        {
            if (files.ReadText(path) is not { } text) continue;
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    /// <summary>
    /// A culture with a decimal comma would write 2.5 as 2,5, which JSON reads as two list entries.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The two event names here must match those the scene's Bindings listen to, or filled and
    /// destroyed balls go uncounted.
    /// </summary>
    private const string Ball = """
        {
          "tag": "Ball", "layer": "Ball",
          "components": [
            { "type": "Rigidbody2D" },
            { "type": "CircleCollider2D", "radius": 0.1 },
            { "type": "CannonBall", "candyFill": "candyFill", "ballsDestroyed": "ballsDestroyed" }
          ]
        }
        """;

    /// <summary>
    /// Single braces are JSON and double ones are filled in. ExtraObjects comes first in the list,
    /// so its trailing comma has an entry after it. The stream starts at the fire point, (0, 2.5),
    /// turned -90 degrees to point down, passes the slider's height at y 0 and ends at the bucket
    /// at y -3.
    /// </summary>
    private string Scene() => $$"""
        {
          "objects": [
            {{ExtraObjects}}
            { "name": "MainCamera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
              "components": [ { "type": "Camera", "orthographicSize": 6 } ] },
            { "name": "SceneManager", "components": [ { "type": "CustomSceneManager", "sceneData": "SceneData", "currentScneneIndex": 1 } ] },
            { "name": "Popups", "components": [ { "type": "DailyPopupManager" } ] },
            { "name": "Level", "components": [ { "type": "LevelManager", "sceneData": "SceneData", "maxBalls": {{MaxBalls}},
                "firstStarValue": 3, "secondStarValue": 6, "thirdStarValue": 9, "outOfBall": "outOfBall" } ] },
            {
              "name": "Cannon", "layer": "Cannon", "transform": { "position": [0, 3] },
              "components": [
                { "type": "BoxCollider2D", "size": [0.6, 0.6] },
                { "type": "CannonController", "ballPrefabs": ["Ball"], "firePoint": "Cannon/FirePoint", "shootForce": 250,
                  "fireRate": 0.1, "levelManager": "Level", "wallLayer": ["Wall"], "sawLayer": ["Saw"], "cannonLayer": ["Cannon"],
                  "portalLayer": ["Portal"], "OnBallsFire": "OnBallsFire" }
              ],
              "children": [ { "name": "FirePoint", "transform": { "position": [0, -0.5], "rotation": -90 } } ]
            },
            { "name": "Slider", "tag": "Wall", "layer": "Wall", "transform": { "position": [{{N(SliderStartX)}}, 0], "rotation": 30 },
              "components": [ { "type": "BoxCollider2D", "size": [2, {{N(SliderThickness)}}] },
                { "type": "WallMovementLimiter", "minRange": 3, "maxRange": 3 }{{SliderHint()}} ] },
            { "name": "Rail", "transform": { "position": [-3, -1] },
              "components": [ { "type": "BoxCollider2D", "size": [2, 0.2], "isTrigger": true } ],
              "children": [ { "name": "Wall", "tag": "Wall", "layer": "Wall",
                "components": [ { "type": "BoxCollider2D", "size": [0.6, 0.6] }, { "type": "WallMovement" },
                  { "type": "HintableObject", "perfectLocalPosition": [0.5, 0] } ] } ] },
            { "name": "Bucket", "tag": "Bucket", "transform": { "position": [{{N(BucketX)}}, -3] },
              "components": [ { "type": "BoxCollider2D", "size": [1.6, 0.4] } ] },
            { "name": "Floor", "tag": "Boundary", "transform": { "position": [0, -5] },
              "components": [ { "type": "BoxCollider2D", "size": [20, 0.5] } ] },
            { "name": "LeftSide", "tag": "Boundary", "transform": { "position": [-5, 0] },
              "components": [ { "type": "BoxCollider2D", "size": [0.5, 20] } ] },
            { "name": "RightSide", "tag": "Boundary", "transform": { "position": [5, 0] },
              "components": [ { "type": "BoxCollider2D", "size": [0.5, 20] } ] },
            {
              "name": "Bindings",
              "components": [
                { "type": "GameEventListener", "Event": "OnBallsFire", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateBallFireCount" },
                  { "target": "Cannon", "component": "CannonController", "method": "UpdateBallsCount" } ] },
                { "type": "GameEventListener", "Event": "candyFill", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateTargetReachedValue" } ] },
                { "type": "GameEventListener", "Event": "ballsDestroyed", "response": [
                  { "target": "Level", "component": "LevelManager", "method": "UpdateBallsDestroyCount" } ] },
                { "type": "GameEventListener", "Event": "outOfBall", "response": [
                  { "target": "Cannon", "component": "CannonController", "method": "DisableFiring" } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Begins with a comma because it follows the limiter in the component list; empty text leaves
    /// that list valid. The height 0 and the rotation 30 are the slider's own, so the hint moves it
    /// only in x.
    /// </summary>
    private string SliderHint() => SliderHinted
        ? $$""", { "type": "HintableObject", "perfectLocalPosition": [{{N(HintedSliderX ?? SolvedSliderX)}}, 0], "perfectLocalRotation": 30 }"""
        : "";

    /// <summary>
    /// The press lies at (-2, 2), clear of cannon, slider and rail, and holds from frame 10 to
    /// ReleaseFrame: 290 frames by default, leaving 600 of the 900 after the release.
    /// </summary>
    private string Solution() => $$"""
        {
          "level": "{{Name}}",
          "idea": "slide the tilted wall out of the stream",
          "pieces": [
            { "path": "{{SliderPath}}", "position": [{{N(SolvedSliderX)}}, 0], "rotation": 30 },
            { "path": "Rail/Wall", "position": [{{N(SolvedRailWallX)}}, {{N(SolvedRailWallY)}}], "rotation": 0 }
          ],
          "input": [
            { "frame": 10, "kind": "down", "x": -2, "y": 2 },
            { "frame": {{ReleaseFrame}}, "kind": "up", "x": -2, "y": 2 }
          ],
          "frames": 900
        }
        """;
}
