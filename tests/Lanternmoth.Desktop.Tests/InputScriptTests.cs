/*
 * Checks how InputScript.Parse turns JSON text into scripted pointer and key events, and how it
 * words its errors. Parse gives either the list of events, or null with one error line per
 * problem. The file name passed in only leads those lines; the tests hand over the text itself and
 * no file is read.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Reads_pointer_events_in_world_units()
    {
        var events = InputScript.Parse("""
            [ { "frame": 10, "kind": "down", "x": 1.5, "y": -2 },
              { "frame": 12, "kind": "move", "x": 2, "y": -2 },
              { "frame": 30, "kind": "up", "x": 2, "y": 0 } ]
            """, "shots.json", out var error);

        Assert.True(events is not null, error);
        Assert.Equal(new[]
        {
            new ScriptedPointerEvent(10, PointerEventKind.Down, new Vector2(1.5f, -2)),
            new ScriptedPointerEvent(12, PointerEventKind.Move, new Vector2(2, -2)),
            new ScriptedPointerEvent(30, PointerEventKind.Up, new Vector2(2, 0)),
        }, events);
    }

    [Fact]
    public void Names_every_bad_entry()
    {
        // Parsing goes on past a bad entry so that one run reports everything: entry 0 gives one
        // error, entries 1 and 2 give two each, and the bare 7 gives one, six lines in entry
        // order.
        var events = InputScript.Parse("""
            [ { "frame": 0, "kind": "down", "x": 0, "y": 0 },
              { "frame": 5, "kind": "press", "x": "left", "y": 0 },
              { "frame": 6, "kind": "up", "x": 0, "button": 1 },
              7 ]
            """, "shots.json", out var error);

        Assert.Null(events);
        Assert.Equal(new[]
        {
            "shots.json: [0].frame: expected a whole number of 1 or more",
            "shots.json: [1].kind: expected \"down\", \"move\" or \"up\" (or \"keydown\" or \"keyup\" with a key)",
            "shots.json: [1].x: expected a number (world units)",
            "shots.json: [2].y: required",
            "shots.json: [2].button: unknown key (an event has frame, kind, x and y)",
            "shots.json: [3]: expected { \"frame\", \"kind\", \"x\", \"y\" }",
        }, error.Split('\n'));
    }

    [Fact]
    public void Reads_key_events_and_names_bad_ones()
    {
        var events = InputScript.Parse("""
            [ { "frame": 3, "kind": "keydown", "key": "Tab" }, { "frame": 4, "kind": "keyup", "key": "Tab" } ]
            """, "keys.json", out _);
        // A key event has no position, so its vector stays zero.
        Assert.Equal(new[]
        {
            new ScriptedPointerEvent(3, PointerEventKind.KeyDown, Vector2.Zero, Key.Tab),
            new ScriptedPointerEvent(4, PointerEventKind.KeyUp, Vector2.Zero, Key.Tab),
        }, events);

        // Each of the four entries has one fault. The last shows that x, which a pointer event
        // must have, is refused on a key event.
        Assert.Null(InputScript.Parse("""
            [ { "frame": 3, "kind": "keydown", "key": "F13" }, { "frame": 4, "kind": "keyup" }, { "frame": 5, "kind": "keydown", "key": "None" },
              { "frame": 6, "kind": "keyup", "key": "R", "x": 0 } ]
            """, "keys.json", out var error));
        var lines = error.Split('\n');
        Assert.Equal(4, lines.Length);
        // Only the start is compared, so adding key names later in the list does not break the
        // test.
        Assert.StartsWith("keys.json: [0].key: expected a key name (Escape, Space, Enter, Tab", lines[0], StringComparison.Ordinal);
        Assert.Equal("keys.json: [1].key: required", lines[1]);
        Assert.StartsWith("keys.json: [2].key: expected a key name", lines[2], StringComparison.Ordinal);
        Assert.Equal("keys.json: [3].x: unknown key (a key event has frame, kind and key)", lines[3]);
    }

    [Fact]
    public void Refuses_text_that_is_not_a_list_of_events()
    {
        // Valid JSON of the wrong shape and text that is not JSON get different messages.
        Assert.Null(InputScript.Parse("{ \"frame\": 1 }", "shots.json", out var notList));
        Assert.Equal("shots.json: expected a list of pointer events", notList);
        Assert.Null(InputScript.Parse("[ { ", "shots.json", out var notJson));
        Assert.StartsWith("shots.json: not valid JSON", notJson, StringComparison.Ordinal);
    }
}
