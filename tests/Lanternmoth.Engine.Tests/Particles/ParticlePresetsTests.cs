/*
 * Checks particle presets from two sides: playing them by name through a ParticleSystem, and
 * parsing their JSON. The playing tests put a ParticlePresets into the runtime's services before
 * the first step, and the component's preset name then selects the settings. The parsing tests
 * call ParticlePresets.Parse directly and compare the FormatException text, which carries the file
 * name and the path of the field.
 */
using Lanternmoth.Engine.Particles;
using Lanternmoth.Engine.Tests.Animation;

namespace Lanternmoth.Engine.Tests.Particles;

public class ParticlePresetsTests
{
    [Theory]
    [InlineData("confetti")]
    [InlineData("sparkles")]
    [InlineData("muzzleFlash")]
    [InlineData("sawSparks")]
    [InlineData("sprinkles")]
    public void Each_shipped_effect_plays_by_name_and_dies_out(string name)
    {
        var rt = new Runtime();
        rt.Services.Set(ParticlePresets.LoadFile(ShippedContent.PathOf("particles.json")));
        var go = rt.CreateObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.preset = name;
        rt.Step(1 / 60.0);
        Assert.True(ps.ParticleCount > 0);
        // 600 steps of 1/60 s give each effect ten seconds to stop by itself, so a shipped preset
        // that loops would fail here.
        rt.StepFrames(600, 1 / 60.0);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void An_unknown_preset_warns_and_emits_nothing()
    {
        var rt = new Runtime();
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        // An empty collection is registered, so the lookup runs but finds no match for the name.
        rt.Services.Set(new ParticlePresets());
        var ps = rt.CreateObject("E").AddComponent<ParticleSystem>();
        ps.preset = "fireworks";
        rt.StepFrames(5);
        Assert.Equal(0, ps.ParticleCount);
        // Five frames pass but one entry is expected: the warning must not repeat every frame.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Every_problem_of_a_preset_file_is_listed_not_only_the_first()
    {
        const string json = """{ "a": { "lifetime": 0, "drag": -1 }, "b": { "colors": ["pink"], "loop": 1 } }""";
        var e = Assert.Throws<FormatException>(() => ParticlePresets.Parse(json, "fx.json"));
        // The order is part of the check and is not that of the JSON: a.drag comes before
        // a.lifetime, and b.loop before b.colors[0].
        Assert.Equal(
            [
                "fx.json: a.drag: expected a number ≥ 0",
                "fx.json: a.lifetime: a lifetime must be above 0",
                "fx.json: b.loop: expected true or false",
                "fx.json: b.colors[0]: 'pink' is not a colour; expected #RRGGBB, #RRGGBBAA or four numbers",
            ],
            e.Message.Split('\n'));
    }

    [Theory]
    [InlineData("{ \"a\": { \"colour\": [] } }", "a.colour: unknown field 'colour'")]
    [InlineData("{ \"a\": { \"lifetime\": [2, 1] } }", "a.lifetime: expected [min, max] with min ≤ max")]
    [InlineData("{ \"a\": { \"lifetime\": 0 } }", "a.lifetime: a lifetime must be above 0")]
    [InlineData("{ \"a\": { \"bursts\": [ { \"time\": 0, \"count\": 2.5 } ] } }", "a.bursts[0].count: expected a whole number")]
    [InlineData("{ \"a\": { \"colors\": [\"pink\"] } }", "a.colors[0]: 'pink' is not a colour")]
    [InlineData("{ \"a\": { \"sizeOverLife\": [ { \"time\": 1, \"value\": 1 }, { \"time\": 0, \"value\": 0 } ] } }",
        "a.sizeOverLife[1]: keys must be in time order")]
    [InlineData("{ \"a\": { \"maxParticles\": 0 } }", "a.maxParticles: expected at least 1")]
    public void A_bad_preset_is_refused_naming_the_file_path_and_field(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ParticlePresets.Parse(json, "fx.json"));
        Assert.StartsWith("fx.json: ", e.Message);
        // Contains lets a case give only part of the message, as the 'pink' case does by leaving
        // out the accepted formats.
        Assert.Contains(expected, e.Message);
    }
}
