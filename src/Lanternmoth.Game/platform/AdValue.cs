namespace Lanternmoth.Game;

/// <summary>What an ad earned: a value in micros of the currency (0 and an empty code for an ad that pays nothing).</summary>
public sealed record AdValue(long Value, string CurrencyCode);
