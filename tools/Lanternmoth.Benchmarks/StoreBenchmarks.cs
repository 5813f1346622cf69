using BenchmarkDotNet.Attributes;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// The game flushes the preferences store after nearly every change of progress, often with
/// nothing new, so both kinds of flush sit on the frame's path.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferences? _store;
    private int _gems;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "lanternmoth-bench", Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferences(_folder, line => throw new InvalidOperationException(line));

        // About the number of keys a played-in game holds.
        for (var i = 0; i < 20; i++)
        {
            _store.SetInt($"Key{i}", i);
            _store.SetString($"Text{i}", $"value {i}");
        }

        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void FlushNothingChanged() => _store!.Flush();

    [Benchmark]
    public void FlushOneChange()
    {
        _store!.SetInt("Gems", ++_gems);
        _store.Flush();
    }
}
