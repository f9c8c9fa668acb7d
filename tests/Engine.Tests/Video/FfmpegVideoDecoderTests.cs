/*
 * Checks that the decoder, which runs on ffmpeg, refuses an http address. A loopback listener
 * plays the server, so a connection waiting on it would show that ffmpeg had opened the address.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Video;

public sealed class FfmpegVideoDecoderTests
{
    [Fact]
    public void AnAddressOfAnotherProtocolIsNotOpened()
    {
        Assert.True(FfmpegVideoDecoder.IsAvailable, "ffmpeg is needed");
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var decoder = FfmpegVideoDecoder.Start($"http://127.0.0.1:{port}/clip.mp4", 16, 16, loop: false)!;
            var clock = Stopwatch.StartNew();
            // Stops on whichever comes first, so a hang ends in failed asserts after ten seconds.
            while (!decoder.Ended && !listener.Pending() && clock.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            Assert.False(listener.Pending(), "ffmpeg connected to the address");
            Assert.True(decoder.Ended);
        }
        finally
        {
            listener.Stop();
        }
    }
}
