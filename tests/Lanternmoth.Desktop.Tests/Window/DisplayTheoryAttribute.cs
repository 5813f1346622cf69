using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>A table of window tests: skipped, with the reason, where no display exists (run it under xvfb-run).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var why)) Skip = why;
    }
}
