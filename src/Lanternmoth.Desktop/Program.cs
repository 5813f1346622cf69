namespace Lanternmoth.Desktop;

/// <summary>The program: the window, or with --headless the runner for scripts and CI.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program behind its console, so tests can run it in-process.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (!ProgramOptions.TryParse(args, out var options, out var problem))
        {
            errors.WriteLine(problem);
            errors.WriteLine();
            errors.WriteLine(ProgramOptions.Usage);
            return ExitCodes.BadArguments;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(ProgramOptions.Usage);
            return ExitCodes.Ok;
        }
        if (options.Headless) return HeadlessRunner.Run(options, GameContent.DefaultRoot, output, errors);
        return WindowApp.Run(options, output, errors);
    }
}
