namespace Lanternmoth.Game;

/// <summary>One prize of the daily reward cycle or the spin wheel: a kind and an amount of it.</summary>
public readonly record struct RewardEntry(DailyPopupManager.RewardType type, int amount);
