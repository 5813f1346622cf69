/*
 * Replays the example input files on shipped scenes and checks that each still presses its skill.
 * Every row names a file, the scene it is played on, the frames to step and the log lines to
 * expect. The log shows that the press arrived, and the switch then checks the state it left in
 * the scene.
 */
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>
/// The shipped example inputs that the README's skill screenshots are made with, played on the
/// shipped levels through the shipped menu: they must still press what they were written to press.
/// </summary>
[Collection(SceneSingletons.Name)]
public class SkillExamplesTests
{
    public static TheoryData<string, string, int, string[]> Examples => new()
    {
        { "skills-menu", "Level03", 80, ["hint: 1 destroyers: 1 path predictions: 1"] },
        { "skills-hint", "Level03", 200, ["Hint System Enabled", "Hints: 0"] },
        { "skills-destroyer", "Level03", 140, ["Destroyer System Enabled", "Destroyer System Disabled"] },
        { "skills-path", "SkillsDemo", 90, ["Path Prediction before: 1"] },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void The_example_presses_the_skill_it_was_written_for(string example, string scene, int frames, string[] lines)
    {
        var file = Path.Combine(ShippedContent.Root, "examples", example + ".json");
        // A script that does not parse comes back as null, and its error text becomes the failure
        // message.
        var input = InputScript.Parse(File.ReadAllText(file), file, out var error);
        Assert.True(input is not null, error);
        var level = new ShippedLevel(scene);
        level.Script(input);

        level.Play(frames);

        var log = level.Log.Lines.ToList();
        // Each expected text must equal a whole log line, not just part of one.
        foreach (var line in lines) Assert.Contains(line, log);
        switch (example)
        {
            case "skills-menu":
                Assert.True(SkillsUI.instance!.isExpanded);
                break;
            case "skills-hint":
                Assert.True(level.Find("Rail/Wall").GetComponent<HintableObject>()!.IsPositionAndRotationExact());
                break;
            case "skills-destroyer":
                Assert.False(level.Find("Saw").ActiveSelf);
                break;
            // The path example ends up here, and so would any new row without a case of its own.
            default:
                Assert.True(PathPrediction.instance!.pathVisibility);
                break;
        }
    }
}
