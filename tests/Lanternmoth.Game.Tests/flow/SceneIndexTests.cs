/*
 * Loads a single scene built in code and checks the index its CustomSceneManager takes and passes
 * on to the scene data. The index comes from the scene's place in the runtime's build order unless
 * the scene sets one itself.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.net;

namespace Lanternmoth.Game.Tests.flow;

[Collection(GameStatics.Name)]
public sealed class SceneIndexTests : IDisposable
{
    private static readonly string[] BuildOrder = ["Boot", "Level01", "Level02", "Level03"];

    public void Dispose() => CustomSceneManager.Instance = null;

    /// <summary>
    /// Level02 stands at place 2 of the build order. A set index of 5 is kept although the list
    /// ends at 3, and Sandbox, which is not in the list, gets 0 just as Boot does.
    /// </summary>
    [Theory]
    [InlineData("Level02", null, 2)]
    [InlineData("Boot", null, 0)]
    [InlineData("Level02", 5, 5)]
    [InlineData("Sandbox", null, 0)]
    public void A_scene_index_is_its_place_in_the_scene_list_unless_the_scene_sets_it(string scene, int? set, int expected)
    {
        CustomSceneManager.Instance = null;
        CustomSceneManager? flow = null;
        var scenes = new CodeScenes();
        scenes.Add(scene, rt =>
        {
            // Runs while the scene loads, so flow is still null until LoadImmediately has
            // returned.
            flow = rt.CreateObject("SceneManager").AddComponent<CustomSceneManager>();
            flow.sceneData = rt.Assets.GetOrCreate<SceneData>("SceneData");
            if (set is { } index) flow.currentScneneIndex = index;
        });
        var rt = new Runtime(new RuntimeOptions { SceneSource = scenes, BuildScenes = BuildOrder });
        rt.Prefs = new Engine.Storage.MemoryPreferences();

        Assert.True(rt.Scenes.LoadImmediately(scene));

        Assert.Equal(expected, flow!.currentScneneIndex);
        Assert.Equal(expected, flow.sceneData!.currentSceneIndex);
        // The asset lists no scenes of its own, so it takes the build order.
        Assert.Equal(BuildOrder, flow.sceneData.scenes);
    }
}
