using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.skills;

[Collection(SceneSingletons.Name)]
public class SkillsAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Marked_pieces_and_saws_allocate_nothing_a_frame_armed_or_not(bool armed)
    {
        var f = new LevelScene(new LevelOptions
        {
            ExtraObjects = """
                , { "prefab": "Saw", "name": "Cutter", "transform": { "position": [0, 1] } }
                , { "prefab": "MovableWall", "name": "Slider", "transform": { "position": [-1, 3.6] },
                    "components": [{ "type": "HintableObject", "perfectLocalPosition": [2, 3.6] }] }
                """,
        }).Load();
        f.Step();
        if (armed)
        {
            HintSystem.instance!.ToggleHintSystem();
            DestroyerSystem.instance!.ToggleDestroyerSystem();
        }
        // The saw says which material it shows every frame; a test's log keeps every line, the game's does not.
        f.Rt.Log.RemoveSink(f.Log);
        // Past the level's start-up and its one-off work, into steady play.
        f.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(64);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(armed, f.Find("Skills/HintText").ActiveSelf);
        Assert.Equal(armed, f.Find("Skills/ObstacleRemoveText").ActiveSelf);
    }
}
