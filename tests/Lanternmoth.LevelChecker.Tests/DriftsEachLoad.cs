using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker.Tests;

/// <summary>
/// A fault a level can carry: a component that keeps class-wide state from one load to the next,
/// so the same level and input end differently each time.
/// </summary>
public sealed class DriftsEachLoad : Behaviour
{
    private static int _loads;

    protected override void Awake() => Transform.Position += new Vector3(0.01f * Interlocked.Increment(ref _loads), 0f, 0f);
}
