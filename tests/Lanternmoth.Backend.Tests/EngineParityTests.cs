/*
 * Plays one fixed series of calls against a SQLite server and then a PostgreSQL server, and
 * compares the two transcripts answer by answer. Both runs get the same device ids and the same
 * fixed clock, which leaves the server-made emails and names as the expected differences. Each
 * transcript therefore also returns those identities in a fixed order, and the test swaps one
 * engine's for the other's before comparing.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

/// <summary>The game cannot tell the engines apart: the same calls get the same bytes back.</summary>
public sealed class EngineParityTests
{
    /// <summary>
    /// Given to both servers, so times in the answers cannot differ merely because one run came
    /// later.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 5, 17, 9, 30, 15, 250, TimeSpan.Zero);

    [SkippableFact]
    public async Task Sqlite_and_postgres_answer_the_same_calls_byte_for_byte()
    {
        // Comes before any server is started, so a machine without the database skips the test at
        // once.
        PostgresTestDatabase.RequireOrSkip();
        var deviceA = Api.NewDeviceId();
        var deviceB = Api.NewDeviceId();
        var deviceC = Api.NewDeviceId();

        var sqlite = await TranscriptAsync(new BackendServer { Clock = new FixedClock(Moment) }, deviceA, deviceB, deviceC);
        var postgres = await TranscriptAsync(new PostgresBackendServer { Clock = new FixedClock(Moment) }, deviceA, deviceB, deviceC);

        // Checked first so that the loop can index both lists by the same number.
        Assert.Equal(postgres.Answers.Count, sqlite.Answers.Count);
        for (var i = 0; i < sqlite.Answers.Count; i++)
        {
            // Only the server-chosen random identities differ; put the other engine's in.
            var expected = sqlite.Answers[i];
            // Pairs are matched by position only, so both runs must list their identities in the
            // same order.
            foreach (var (own, other) in sqlite.Identities.Zip(postgres.Identities))
            {
                expected = expected.Replace(own, other, StringComparison.Ordinal);
            }

            Assert.Equal(expected, postgres.Answers[i]);
        }
    }

    /// <summary>
    /// Takes over the server: starts it, runs the calls and disposes it even when a call fails, so
    /// the first server is gone before the second starts.
    /// </summary>
    private static async Task<(List<string> Answers, List<string> Identities)> TranscriptAsync(
        BackendServer server, string deviceA, string deviceB, string deviceC)
    {
        await server.InitializeAsync();
        try
        {
            var client = server.Client;
            var answers = new List<string>();
            // Records status and body of each call in order, refused ones included, and returns
            // the answer for calls that need a value from it.
            async Task<Answer> Call(string path, params (string, string)[] form)
            {
                var answer = await client.PostFormAsync(path, form);
                answers.Add($"{answer.Status} {answer.Text}");
                return answer;
            }

            var a = await Call(Api.Register, Api.RegistrationForm(deviceA));
            var b = await Call(Api.Register, Api.RegistrationForm(deviceB));
            var emailA = a.UserText("email");
            await Call(Api.Register, Api.RegistrationForm(deviceA));
            await Call(Api.Save, Api.UploadForm(emailA, levels: "6", coins: "410", lives: "2", hints: "3", destroyers: "0", pathPredictions: "12"));
            // Mixes directions on purpose: levels, coins, lives and predictions fall, destroyers
            // rise from 0 to 2, and hints are empty. The gameplay call that follows shows what
            // each engine kept.
            await Call(Api.Save, Api.UploadForm(emailA, levels: "4", coins: "380", lives: "1", hints: "", destroyers: "2", pathPredictions: "11"));
            await Call(Api.Gameplay, ("emailId", deviceA));
            await Call(Api.PushToken, ("mobile_id", deviceB), ("fcm_token", "token-b"));
            await Call(Api.GamePushToken, ("game_id", Api.GameId), ("mobile_id", deviceA), ("fcm_token", "token-a"));
            await Call(Api.Register, Api.RegistrationForm(deviceA));
            await Call(Api.Register, Api.RegistrationForm(deviceB));
            // A guest made after returning ones: numbered alike only if those spent no id.
            var c = await Call(Api.Register, Api.RegistrationForm(deviceC));
            // From here on the calls are meant to be refused: an unknown account, a count that is
            // no number, an unknown device and a registration lacking fields. Error answers have
            // to match as well.
            await Call(Api.Save, Api.UploadForm("guest-00000000000000000000000000000000@guest.lanternmoth.invalid"));
            await Call(Api.Save, Api.UploadForm(emailA, coins: "x"));
            await Call(Api.Gameplay, ("emailId", "device-never-registered"));
            await Call(Api.Register, ("mobile_id", deviceA));
            // Email and name of guests A, B and C. A newly added guest must have both listed here,
            // or its random identity would make the comparison fail.
            return (answers, [emailA, a.UserText("name"), b.UserText("email"), b.UserText("name"), c.UserText("email"), c.UserText("name")]);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
