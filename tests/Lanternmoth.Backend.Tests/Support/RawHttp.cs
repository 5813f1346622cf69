using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>
/// One HTTP/1.1 POST over a bare socket that writes its body and reads the answer at the
/// same time. A server may refuse an oversized body after its headers and close while the
/// body is still on its way; HttpClient sends the whole body before it reads anything, so
/// it then fails on the write (broken pipe) and never sees the answer that had arrived.
/// Here a failed write only ends the writing, and the answer is read all the same.
/// </summary>
public static class RawHttp
{
    private const int ChunkBytes = 64 * 1024;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static async Task<Answer> PostAsync(Uri baseAddress, string path, string? body, string? contentType)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(baseAddress.Host, baseAddress.Port, timeout.Token);

        var content = body is null ? [] : Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"POST /api{path} HTTP/1.1\r\n")
            .Append(CultureInfo.InvariantCulture, $"Host: {baseAddress.Authority}\r\n")
            .Append("Connection: close\r\n");
        if (contentType is not null)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Type: {contentType}\r\n");
        }

        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {content.Length}\r\n\r\n");

        var writing = WriteAsync(socket, Encoding.ASCII.GetBytes(head.ToString()), content, timeout.Token);
        var received = await ReadToEndAsync(socket, timeout.Token);
        await writing;
        return Parse(received);
    }

    private static async Task WriteAsync(Socket socket, byte[] head, byte[] content, CancellationToken cancellationToken)
    {
        try
        {
            await socket.SendAsync(head, SocketFlags.None, cancellationToken);
            for (var sent = 0; sent < content.Length; sent += ChunkBytes)
            {
                var chunk = content.AsMemory(sent, Math.Min(ChunkBytes, content.Length - sent));
                await socket.SendAsync(chunk, SocketFlags.None, cancellationToken);
            }
        }
        catch (SocketException)
        {
            // The server stopped taking the body; its answer is what the test looks at.
        }
    }

    private static async Task<byte[]> ReadToEndAsync(Socket socket, CancellationToken cancellationToken)
    {
        using var received = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int count;
            while ((count = await socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken)) > 0)
            {
                received.Write(buffer, 0, count);
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset && received.Length > 0)
        {
            // A close with our body unread resets the connection; what came before it stands.
        }

        return received.ToArray();
    }

    private static Answer Parse(byte[] received)
    {
        // Latin-1 maps each byte to one character, so chunk sizes count in the text as on the wire.
        var text = Encoding.Latin1.GetString(received);
        var headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(headEnd > 0, $"no complete answer head in {received.Length} bytes");
        var lines = text[..headEnd].Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        using var message = new HttpResponseMessage();
        var chunked = false;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            chunked |= name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
                && value.Equals("chunked", StringComparison.OrdinalIgnoreCase);
            message.Headers.TryAddWithoutValidation(name, value);
        }

        var payload = text[(headEnd + 4)..];
        var bodyText = Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(chunked ? Unchunk(payload) : payload));
        using var document = JsonDocument.Parse(bodyText);
        return new Answer(status, document.RootElement.Clone(), bodyText, message.Headers);
    }

    private static string Unchunk(string payload)
    {
        var body = new StringBuilder();
        var at = 0;
        while (true)
        {
            var lineEnd = payload.IndexOf("\r\n", at, StringComparison.Ordinal);
            Assert.True(lineEnd >= 0, "chunked answer cut short");
            var size = int.Parse(payload.AsSpan(at, lineEnd - at), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                return body.ToString();
            }

            body.Append(payload, lineEnd + 2, size);
            at = lineEnd + 2 + size + 2;
        }
    }
}
