using Lanternmoth.Desktop.Window;

namespace Lanternmoth.ContactSheet.Tests;

/// <summary>A test that needs a display for a hidden window: skipped, with the reason, where none exists (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var why)) Skip = why;
    }
}
