using System.Diagnostics;
using System.Net.Sockets;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The quick display check against a real server on a local socket that answers the X11 greeting
/// the way the case says: only a server that accepts the connection counts as a display; one that
/// refuses it, says nothing or is not there leaves the question to SDL, and none keeps the start
/// waiting for longer than the check's timeout.
/// </summary>
public sealed class DisplayAnswerTests
{
    public enum Server { Accepts, Refuses, SaysNothing, Gone }

    [Theory]
    [InlineData(Server.Accepts, true)]
    [InlineData(Server.Refuses, false)]
    [InlineData(Server.SaysNothing, false)]
    [InlineData(Server.Gone, false)]
    public async Task Only_a_server_that_accepts_the_greeting_is_a_display(Server server, bool answers)
    {
        var dir = Directory.CreateTempSubdirectory("zorbel-x11-");
        var path = Path.Combine(dir.FullName, "X0");
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(1);
            byte[] greeting = new byte[12];
            var serving = server == Server.Gone ? Task.CompletedTask : Task.Run(() =>
            {
                using var client = listener.Accept();
                int got = 0;
                while (got < greeting.Length)
                {
                    int n = client.Receive(greeting, got, greeting.Length - got, SocketFlags.None);
                    if (n == 0) return;
                    got += n;
                }
                if (server == Server.SaysNothing) { Thread.Sleep(2500); return; }
                // The first byte of the server's reply: 1 success, 0 failed, 2 authenticate.
                client.Send([server == Server.Accepts ? (byte)1 : (byte)0, 0, 11, 0, 0, 0, 0, 0]);
                Thread.Sleep(100);
            });
            // A socket file left behind by a server that is no longer there.
            if (server == Server.Gone) listener.Close();
            var clock = Stopwatch.StartNew();
            Assert.Equal(answers, DisplayProbe.X11Answers(path, TimeSpan.FromMilliseconds(300)));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"the check took {clock.Elapsed.TotalMilliseconds:F0} ms");
            if (server != Server.Gone)
            {
                await serving.WaitAsync(TimeSpan.FromSeconds(5));
                // The greeting asks for protocol 11.0, little-endian, with no authorisation.
                Assert.Equal(new byte[] { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, greeting);
            }
        }
        finally
        {
            listener.Dispose();
            dir.Delete(true);
        }
    }
}
