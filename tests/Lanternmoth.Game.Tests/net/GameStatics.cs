namespace Lanternmoth.Game.Tests.net;

/// <summary>
/// The game's class-wide slots (live components, the backend calls' facility) are shared by
/// the whole process, so the tests that fill them run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics : ICollectionFixture<LoopbackBackend>
{
    public const string Name = "Game statics";
}
