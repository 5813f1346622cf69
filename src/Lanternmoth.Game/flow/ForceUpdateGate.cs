using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The last update check's verdict, kept per runtime beyond the scene that ran the check.
/// Answers often arrive after their scene was replaced, and a scene can be replaced while its
/// popup shows; the verdict is applied to whichever scene is live, so the clock is stopped
/// only while a popup is showing.
/// </summary>
internal sealed class ForceUpdateGate
{
    /// <summary>False until the first check of the run.</summary>
    public bool Checked { get; private set; }

    public bool UpdateRequired { get; private set; }

    /// <summary>True while the clock stands still because of the verdict, so only the verdict restarts it.</summary>
    public bool ClockStopped { get; set; }

    public static ForceUpdateGate Of(Runtime runtime)
    {
        var gate = runtime.Services.Find<ForceUpdateGate>();
        if (gate is null)
        {
            gate = new ForceUpdateGate();
            runtime.Services.Set(gate);
        }
        return gate;
    }

    public void Record(bool updateRequired)
    {
        Checked = true;
        UpdateRequired = updateRequired;
    }
}
