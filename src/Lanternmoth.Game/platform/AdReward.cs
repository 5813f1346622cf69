namespace Lanternmoth.Game;

/// <summary>The reward an ad reports as earned. The game only logs it: what a player gets is the requester's choice.</summary>
public sealed record AdReward(string Type, double Amount);
