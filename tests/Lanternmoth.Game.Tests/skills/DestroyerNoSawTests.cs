using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.skills;

/// <summary>The destroyer on a level with nothing for it: the player is told, and nothing is armed or spent.</summary>
[Collection(SceneSingletons.Name)]
public class DestroyerNoSawTests
{
    [Theory]
    // level, whether it has a saw to take out
    [InlineData("Level01", false)]
    [InlineData("Level12", false)]
    [InlineData("Level03", true)]
    [InlineData("Level08", true)]
    public void Arming_the_destroyer_says_so_when_the_level_has_no_saw(string scene, bool hasSaw)
    {
        var level = new ShippedLevel(scene);
        level.Play(5);
        var destroyer = DestroyerSystem.instance!;
        int held = SkillsUI.instance!.destroyersCount;
        Assert.True(held > 0);
        var caption = level.Find("Skills/NoSawText");

        destroyer.ToggleDestroyerSystem();
        level.Play(2);

        Assert.Equal(hasSaw, destroyer.IsDestroyerEnabled());
        Assert.Equal(!hasSaw, caption.ActiveSelf);
        Assert.Equal(hasSaw, level.Find("Skills/ObstacleRemoveText").ActiveSelf);
        Assert.Equal(hasSaw ? 0 : 1, level.Log.Lines.Count(l => l == DestroyerSystem.NoSawLine));
        Assert.Equal(held, SkillsUI.instance.destroyersCount);
        if (hasSaw) return;
        // It says so for a moment, then gets out of the way.
        level.Play((int)(destroyer.noSawSeconds * 60) + 5);
        Assert.False(caption.ActiveSelf);
    }
}
