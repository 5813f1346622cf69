namespace Lanternmoth.Game.Tests.level;

/// <summary>
/// The level's components publish themselves in class-wide slots, and the backend calls use a
/// class-wide facility: tests that build level scenes run one at a time, apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneSingletons
{
    public const string Name = "Scene singletons";
}
