/*
 * Checks GameManager's target counter together with the label that UpdateTargetText fills from it.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.net;

namespace Lanternmoth.Game.Tests.flow;

[Collection(GameStatics.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_target_counter_stops_at_zero_and_its_label_shows_it()
    {
        var manager = _game.Runtime.CreateObject("GameManager").AddComponent<GameManager>();
        manager.targetText = _game.Runtime.CreateObject("Label").AddComponent<Text>();
        manager.targetValue = 2;
        var shown = new List<string>();
        // From 2, two calls reach zero and the third must leave it there, not at -1. The label is
        // refreshed after each decrease, because these are two separate calls.
        for (int i = 0; i < 3; i++)
        {
            manager.DecreaseTargetValue();
            manager.UpdateTargetText();
            shown.Add(manager.targetText.text);
        }
        Assert.Equal(["1", "0", "0"], shown);
    }
}
