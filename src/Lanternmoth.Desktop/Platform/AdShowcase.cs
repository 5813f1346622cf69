namespace Lanternmoth.Desktop;

/// <summary>What one sponsored card shows: a level of the game or a tip, in the game's own look.</summary>
/// <remarks>Labels do not wrap: the body is broken into lines by hand.</remarks>
public sealed record AdShowcase(string Heading, string Title, string Body, string Sprite)
{
    /// <summary>The cards the desktop ads take turns with, one per load.</summary>
    public static IReadOnlyList<AdShowcase> All { get; } =
    [
        new("Level 3", "Saws destroy balls", "Slide the rail wall into the stream\nbefore it reaches the saw: its bounce\ndrops the candy into the bucket.", "saw"),
        new("Tip", "Stuck on a level?", "A hint glides one piece into its\nsolved place. You start with\none of each skill.", "icon_hint"),
        new("Level 7", "The sliding cannon", "Clear the lid, then fire only\nwhile the cannon passes\nover the funnel.", "cannon_barrel"),
        new("Tip", "See the whole flight", "Path prediction draws the ball's\nway as dots before you fire\na single shot.", "icon_path"),
        new("Tip", "Lives come back", "One life returns every ten minutes,\nup to three, even while\nthe game is closed.", "heart"),
    ];
}
