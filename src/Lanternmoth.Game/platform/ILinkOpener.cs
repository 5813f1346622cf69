namespace Lanternmoth.Game;

/// <summary>Opens a web address in the player's browser or store app.</summary>
public interface ILinkOpener
{
    /// <summary>False when the address was refused or nothing could open it.</summary>
    bool Open(string url);
}
