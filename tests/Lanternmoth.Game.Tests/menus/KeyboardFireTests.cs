/*
 * Counts the balls fired on Level01 under different scripted presses and compares the counts. Each
 * Fired call plays a fresh level, so a key's result can be set against a pointer's for the same
 * frames.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>Firing from the keyboard and with toggle-to-fire, against the held pointer it stands for.</summary>
[Collection(SceneSingletons.Name)]
public class KeyboardFireTests
{
    /// <summary>
    /// A world point in the open field, away from the movable wall, where a pointer press fires.
    /// </summary>
    private static readonly Vector2 Field = new(0f, 3f);

    /// <summary>
    /// The toggle setting is stored in the prepare step, before the scene loads. The script only
    /// queues events, which take effect as Play reaches their frames.
    /// </summary>
    private static int Fired(bool toggle, Action<ScriptedInputSource> script, int frames = 80)
    {
        var level = new ShippedLevel("Level01", prepare: rt => rt.Prefs.SetInt(StoreKeys.ToggleToFire, toggle ? 1 : 0));
        script(level.Pointer);
        level.Play(frames);
        return level.Level.ballsFired;
    }

    /// <summary>
    /// Any way other than "pointer" must be the name of a Key, or the parse throws.
    /// </summary>
    private static void Press(ScriptedInputSource p, string how, int down, int up)
    {
        if (how == "pointer")
        {
            p.Add(down, PointerEventKind.Down, Field);
            p.Add(up, PointerEventKind.Up, Field);
            return;
        }
        var key = Enum.Parse<Key>(how);
        p.AddKey(down, key, down: true);
        p.AddKey(up, key, down: false);
    }

    public static TheoryData<string> Ways => new() { "pointer", "Space", "Enter" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_held_key_fires_exactly_as_a_held_pointer_and_stops_at_its_release(string how)
    {
        int pointer = Fired(false, p => Press(p, "pointer", 10, 40));
        int fired = Fired(false, p => Press(p, how, 10, 40));
        // Keeps the comparison below from passing on two zeros.
        Assert.InRange(pointer, 3, 14);
        Assert.Equal(pointer, fired);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void With_toggle_to_fire_one_press_starts_the_stream_and_the_next_stops_it(string how)
    {
        int held = Fired(false, p => Press(p, "pointer", 10, 40));
        // Tapped at 10, tapped again at 40: the stream runs between the two presses as a hold would.
        int toggled = Fired(true, p => { Press(p, how, 10, 12); Press(p, how, 40, 42); });
        // Never tapped again, so this stream runs from frame 10 to the end at 80, against 30
        // frames between two taps.
        int once = Fired(true, p => Press(p, how, 10, 12));
        Assert.Equal(held, toggled);
        Assert.True(once > toggled + 5, $"one tap fired {once}, two taps {toggled}");
    }

    [Fact]
    public void A_key_does_not_fire_with_alt_held_or_while_paused()
    {
        // Alt goes down before Enter and is never released, so it covers the whole press.
        Assert.Equal(0, Fired(false, p => { p.AddKey(5, Key.LeftAlt, down: true); Press(p, "Enter", 10, 40); }));
        Assert.Equal(0, Fired(false, p => { Press(p, "Escape", 5, 6); Press(p, "Space", 10, 40); }));
    }
}
