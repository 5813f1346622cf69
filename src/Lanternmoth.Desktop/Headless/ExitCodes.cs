namespace Lanternmoth.Desktop;

/// <summary>What the program's exit code tells a script or CI job.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something unexpected went wrong; the message says what.</summary>
    public const int Failure = 1;

    /// <summary>The command line, the input file or the data folder is unusable; also a build without the window asked for one.</summary>
    public const int BadArguments = 2;

    /// <summary>The content does not check: the index files or the scene to run.</summary>
    public const int BadContent = 3;
}
