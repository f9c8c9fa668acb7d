/*
 * Posts JSON of the wrong shape to a loopback promotion server and checks that the answer is still
 * HTTP 200, with the failure given as a number in the body's code field. Each case starts its own
 * server on a free port and takes certificate and folder from the shared fixture.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tools.Servers.Promo;

namespace Host.Tests.MoreGame;

/// <summary>The sample promotion service's answers to bodies of the wrong shape.</summary>
public sealed class PromotionServerTests(PromotionFixture promo) : IClassFixture<PromotionFixture>
{
    const string ApiKey = "the-key";

    /// <summary>
    /// The 403 rows offer no key as text under info.apiKey. The last row has the right key, so it
    /// gets as far as the numeric site and is answered with 1.
    /// </summary>
    [Theory]
    [InlineData("appLaunch", """{"info":{"apiKey":42}}""", 403)]
    [InlineData("appLaunch", """{"info":"the-key"}""", 403)]
    [InlineData("appLaunch", """[1,2]""", 403)]
    [InlineData("adList", """{"info":{"apiKey":"the-key"},"site":7}""", 1)]
    public async Task ABodyOfTheWrongShapeIsAnsweredWithACode(string operation, string body, int code)
    {
        await using var server = new PromotionServer(new IPEndPoint(IPAddress.Loopback, 0), promo.Certificate, promo.Folder, ApiKey);
        server.Start();
        byte[] pin = promo.Certificate.GetCertHash(HashAlgorithmName.SHA256);
        // Accepts exactly the fixture's certificate by its SHA-256 hash, as no authority has
        // signed it.
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate!.GetCertHash(HashAlgorithmName.SHA256).AsSpan().SequenceEqual(pin) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };

        using var reply = await http.PostAsync(server.ApiAddress + operation, new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(code, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["code"]!.GetValue<int>());
    }
}
