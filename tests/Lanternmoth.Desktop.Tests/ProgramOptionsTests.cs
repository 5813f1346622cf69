/*
 * Checks how ProgramOptions.TryParse reads the command line. It returns true with the options
 * filled in, or false with null options and one message about what is wrong. The last test goes
 * through Program.Run to see that message reach the error writer together with the usage text and
 * the exit code.
 */
namespace Lanternmoth.Desktop.Tests;

public class ProgramOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // A value may start with a single minus, as -7 does for --seed. The parser's message is
        // shown if the line is refused.
        Assert.True(ProgramOptions.TryParse(
            ["--headless", "--scene", "Level03", "--frames", "600", "--input", "shots.json", "--data-dir", "data",
             "--backend", "https://example.test/game", "--seed", "-7", "--realtime"], out var o, out var error), error);

        Assert.Equal((true, "Level03", 600, "shots.json", "data"), (o.Headless, o.Scene, o.Frames, o.InputFile, o.DataDir));
        Assert.Equal((new Uri("https://example.test/game"), -7, true), (o.Backend, o.Seed, o.Realtime));
    }

    /// <summary>
    /// The first row pins the defaults: ads on, loads working, 5 seconds. The last gives the
    /// seconds before the mode, so the order of options does not matter, and 0 seconds is allowed.
    /// </summary>
    [Theory]
    // the ad options, then what the sponsored ads do: shown, loads failing, countdown seconds
    [InlineData(new string[0], true, false, 5f)]
    [InlineData(new[] { "--ads", "fail", "--ad-seconds", "2.5" }, true, true, 2.5f)]
    [InlineData(new[] { "--ad-seconds", "0", "--ads", "off" }, false, false, 0f)]
    public void The_ad_options_set_the_sponsored_ads(string[] adArgs, bool enabled, bool failLoads, float seconds)
    {
        Assert.True(ProgramOptions.TryParse(["--headless", "--frames", "1", .. adArgs], out var o, out var error), error);

        Assert.Equal((enabled, failLoads, seconds), (o.Ads.Enabled, o.Ads.FailLoads, o.Ads.CountdownSeconds));
    }

    [Fact]
    public void Defaults_leave_the_scene_to_the_boot_scene()
    {
        // 0 is the smallest frame count allowed. Options not given stay null, so later code can
        // tell them from a value that was set.
        Assert.True(ProgramOptions.TryParse(["--headless", "--frames", "0"], out var o, out _));

        Assert.Equal((null, 0, null, null, null, false), (o.Scene, o.Frames, o.InputFile, o.Backend, o.Seed, o.Realtime));
    }

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--headless"], "--headless needs --frames N" },
        { ["--headless", "--frames"], "--frames needs a value" },
        { ["--headless", "--frames", "--seed", "1"], "--frames needs a value" },
        { ["--headless", "--frames", "ten"], "--frames needs a whole number of 0 or more, not 'ten'" },
        { ["--headless", "--frames", "-5"], "--frames needs a whole number of 0 or more, not '-5'" },
        { ["--headless", "--frames", "5", "--seed", "1.5"], "--seed needs a whole number, not '1.5'" },
        { ["--headless", "--frames", "5", "--backend", "example.test"], "--backend needs an http:// or https:// address, not 'example.test'" },
        { ["--headless", "--frames", "5", "--backend", "ftp://example.test"], "--backend needs an http:// or https:// address, not 'ftp://example.test'" },
        { ["--headless", "--frames", "5", "--scene", "A", "--scene", "B"], "--scene is given twice" },
        { ["--headless", "--frames", "5", "--fast"], "unknown option '--fast'" },
        { ["--headless", "--frames", "5", "Demo"], "unexpected argument 'Demo'" },
        { ["--realtime"], "--realtime only applies with --headless; the window always runs in real time" },
        { ["--screenshot", "shot.png"], "--screenshot needs the window and --frames N" },
        { ["--headless", "--frames", "5", "--screenshot", "shot.png"], "--screenshot needs the window and --frames N" },
        { ["--headless", "--frames", "5", "--ads", "maybe"], "--ads needs on, fail or off, not 'maybe'" },
        { ["--headless", "--frames", "5", "--ad-seconds", "-1"], "--ad-seconds needs a number of seconds from 0 to 600, not '-1'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_says_what_is_wrong(string[] args, string expected)
    {
        Assert.False(ProgramOptions.TryParse(args, out var options, out var error));
        // Null options keep a caller from going on with a half-read command line.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_program_answers_a_bad_command_line_with_the_message_usage_and_exit_code_2()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The command line is refused before a run starts, so the normal output stays empty and
        // all the text goes to the error writer, the message first and the usage after it.
        int code = Program.Run(["--headless", "--frames", "x"], output, errors);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.StartsWith("--frames needs a whole number of 0 or more, not 'x'", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }
}
