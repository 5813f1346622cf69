/*
 * Checks a graceful stop: an upload that has already reached the server is finished, answered and
 * stored, while new connections are refused. The test sends the upload by hand over a socket,
 * holding back most of the body so that the request stays open while the server stops.
 * ArrivalFilter signals through WatchedServer.UploadArrived when the request is inside the server,
 * and only then does the stop begin.
 */
using System.Net.Sockets;
using System.Text;
using Lanternmoth.Backend.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Lanternmoth.Backend.Tests;

public sealed class ShutdownTests
{
    [Fact]
    public async Task Stopping_finishes_the_upload_in_flight_and_takes_no_new_one()
    {
        var server = new WatchedServer();
        await server.InitializeAsync();
        try
        {
            var address = new Uri(server.App.Urls.Single());
            var email = (await server.Client.RegisterAsync(Api.NewDeviceId())).UserText("email");
            // Escaping leaves only ASCII characters, so the byte count is the right
            // Content-Length.
            var body = Encoding.ASCII.GetBytes(string.Join('&',
                Api.UploadForm(email, levels: "8", coins: "4321").Select(f => $"{f.Name}={Uri.EscapeDataString(f.Value)}")));
            // A bare socket lets the test decide when each part of the request goes out.
            // "Connection: close" makes the server hang up after its answer, which is how
            // ReadAllAsync knows that it has everything.
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(address.Host, address.Port);
            var head = $"POST /api{Api.Save} HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n" +
                $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(head));
            // Content-Length promises the whole body, so after these ten bytes the server has to
            // wait for more.
            await socket.SendAsync(body.AsMemory(0, 10));
            // Once it has arrived, the request waits in the server for the rest of its body.
            await server.UploadArrived.Task.WaitAsync(TimeSpan.FromSeconds(20));

            // Not awaited yet: the stop waits for the open upload, whose remaining bytes are sent
            // only further down.
            var stopping = server.App.StopAsync();
            // Must come before the rest of the body is sent, so that the refusal is seen while the
            // upload is still open.
            var refused = await NewConnectionsRefusedAsync(address);
            await socket.SendAsync(body.AsMemory(10));
            var answer = await ReadAllAsync(socket);
            await stopping;

            Assert.True(refused, "new connections were still taken while stopping");
            Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
            Assert.Contains("\"coins\":\"4321\"", answer, StringComparison.Ordinal);
            // Looks in the database file itself, since an answer of 200 alone would not prove that
            // the coins were stored.
            using var connection = new SqliteConnection($"Data Source={server.DatabasePath}");
            connection.Open();
            using var stored = connection.CreateCommand();
            stored.CommandText = "SELECT coins FROM guests WHERE email = @email";
            stored.Parameters.AddWithValue("@email", email);
            Assert.Equal(4321L, stored.ExecuteScalar());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    // The listener closes a moment after the stop begins; poll rather than guess how long.
    private static async Task<bool> NewConnectionsRefusedAsync(Uri address)
    {
        // Gives up after 200 pauses of 50 ms, about ten seconds plus the time spent connecting. A
        // connection that is still accepted is closed again at the end of its round.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            using var latecomer = new TcpClient();
            try
            {
                await latecomer.ConnectAsync(address.Host, address.Port);
            }
            catch (SocketException)
            {
                return true;
            }

            await Task.Delay(50);
        }

        return false;
    }

    /// <summary>
    /// Reads until the server closes its side, which shows as a count of 0. The 20 seconds cover
    /// the whole answer; when they run out the receive throws, so a hanging server fails the test.
    /// </summary>
    private static async Task<string> ReadAllAsync(Socket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var received = new MemoryStream();
        var buffer = new byte[4096];
        int count;
        while ((count = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
        {
            received.Write(buffer, 0, count);
        }

        return Encoding.UTF8.GetString(received.ToArray());
    }

    /// <summary>A backend that says when an upload request has reached it.</summary>
    private sealed class WatchedServer : BackendServer
    {
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside the
        /// server's request, on the thread that sets the result.
        /// </summary>
        public TaskCompletionSource UploadArrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override void Configure(WebApplicationBuilder builder) =>
            builder.Services.AddSingleton<IStartupFilter>(new ArrivalFilter(UploadArrived));
    }

    private sealed class ArrivalFilter(TaskCompletionSource arrived) : IStartupFilter
    {
        /// <summary>
        /// Adds its middleware before calling next, so it sits ahead of the backend's own pipeline
        /// and sees the request before the body is read.
        /// </summary>
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, following) =>
            {
                // Compares the end of the path because Api.Save leaves out the "/api" in front.
                // TrySetResult lets a second upload pass without an error.
                if (context.Request.Path.Value?.EndsWith(Api.Save, StringComparison.Ordinal) == true)
                {
                    arrived.TrySetResult();
                }

                await following(context);
            });
            next(app);
        };
    }
}
