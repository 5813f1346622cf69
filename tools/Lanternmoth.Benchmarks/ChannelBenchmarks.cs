/*
 * Times one raise of a shared channel; the listeners are created and wired in setup, so that cost
 * stays out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Benchmarks;

/// <summary>One channel raise reaching ten listeners, each with one configured call.</summary>
[MemoryDiagnoser]
public class ChannelBenchmarks
{
    private GameEvent _channel = null!;
    /// <summary>
    /// Grows by ten per raise, one for each listener, and gives the configured calls a visible
    /// effect.
    /// </summary>
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        var rt = new Runtime();
        _channel = rt.Assets.GetOrCreate<GameEvent>("OnBallsFire");
        for (int i = 0; i < 10; i++)
        {
            rt.BeginBatch();
            var l = rt.CreateObject("Listener" + i).AddComponent<GameEventListener>();
            l.Event = _channel;
            l.response.AddPersistentCall(() => _count++);
            rt.EndBatch();
        }
    }

    [Benchmark]
    public void RaiseWithTenListeners() => _channel.Raise();
}
