using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason, where no display exists (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var why)) Skip = why;
    }
}
