/*
 * Builds the backend from the command-line arguments; awaiting its run keeps the process alive.
 */
using Lanternmoth.Backend;

await BackendApp.Build(args).RunAsync();
