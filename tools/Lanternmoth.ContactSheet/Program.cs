/*
 * Runs SheetCommand on the arguments; its result becomes the exit code.
 */
using System.Text;
using Lanternmoth.ContactSheet;

// Set before any output: the usage text holds a non-ASCII "…".
Console.OutputEncoding = Encoding.UTF8;
return SheetCommand.Run(args, Console.Out, Console.Error);
