/*
 * Runs the checker command, whose result becomes the exit code.
 */
using System.Text;
using Lanternmoth.LevelChecker;

// Set before any output, since result lines contain ★.
Console.OutputEncoding = Encoding.UTF8;
return CheckerCommand.Run(args, Console.Out, Console.Error);
