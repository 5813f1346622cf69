using Lanternmoth.LevelChecker;

namespace Lanternmoth.ContactSheet;

/// <summary>
/// The frame a level's picture is taken at: the pieces set, the stream on its way and the bucket
/// half way to the third star. Found by playing the level headless with the same script and
/// seed the window plays, which goes through the same frames.
/// </summary>
public static class TellingFrame
{
    /// <summary>Frames after the last press when the bucket never gets that far: the stream is out by then.</summary>
    public const int AfterLastPress = 150;

    public static int Of(GameContent content, LevelPlay play, int seed)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(play);
        int fallback = (play.Events.Where(e => e.Kind == Engine.PointerEventKind.Down).Select(e => (int?)e.Frame).LastOrDefault() ?? 1) + AfterLastPress;
        using var rig = LevelRig.Load(content, play.Level, play.Events, seed, out _);
        if (rig?.Level is not { } level) return Math.Min(fallback, play.Frames);
        int wanted = Math.Max(1, (level.thirdStarValue + 1) / 2);
        for (int frame = 1; frame <= play.Frames; frame++)
        {
            rig.Run(1, untilDecided: false);
            if (level.targetReached >= wanted) return frame;
        }
        return Math.Min(fallback, play.Frames);
    }
}
