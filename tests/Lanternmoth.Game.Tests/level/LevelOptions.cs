namespace Lanternmoth.Game.Tests.level;

/// <summary>What a test level varies: its budget, thresholds, number and the player's state at load.</summary>
internal sealed record LevelOptions
{
    public int MaxBalls { get; init; } = 10;
    public int FirstStar { get; init; } = 3;
    public int SecondStar { get; init; } = 6;
    public int ThirdStar { get; init; } = 9;
    public int LevelIndex { get; init; } = 12;
    public float FireRate { get; init; } = 0.1f;

    /// <summary>Seeds the runtime's random: the ball template picked and the spin's prize and speed.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>Lives in the store at load; null leaves the key absent.</summary>
    public int? Lives { get; init; } = 3;

    /// <summary>A device that has never collected or spun; otherwise both were done at load time and stay closed.</summary>
    public bool FreshDevice { get; init; }

    /// <summary>Presses of the rate button in the store at load; null leaves the key absent. Two keep the prompt closed.</summary>
    public int? RatePresses { get; init; } = 2;

    /// <summary>More objects for the level file, as JSON list entries each led by a comma.</summary>
    public string ExtraObjects { get; init; } = "";

    /// <summary>Keeps the template's binding of the cannon's stop to the out-of-balls channel; false empties it.</summary>
    public bool DisableFiringWhenOut { get; init; } = true;
}
