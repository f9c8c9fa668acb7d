using System.Security.Cryptography;
using System.Text;
using Host.Tests.HttpQueue;
using HotUpdate;

namespace Host.Tests.HotUpdate.Flow;

/// <summary>The update stops reading a server's endless answer at the record's, the list's or the file's limit.</summary>
[Collection("World")]
public sealed class BodyLimitTests
{
    // Far below what an unbounded read of the flood takes; above what socket buffers hold for one connection.
    const long MostReadOnOneConnection = 16 * 1024 * 1024;

    static readonly byte[] s_file = PublishedContent.Bytes(100, 3);
    static readonly string s_fileMd5 = PublishedContent.Md5(s_file);
    static readonly string s_list = ByteText.Encode(new VersionList { version_list = [new VersionItem { n = "android/a.ab", m = s_fileMd5, s = s_file.Length }] }.ToJson());
    static readonly string s_listMd5 = PublishedContent.Md5(Encoding.ASCII.GetBytes(s_list));

    public static TheoryData<string, PROGRESS_TAG?> Floods => new()
    {
        { "record", PROGRESS_TAG.UpdateOk },
        { "list", null },
        { "file", null },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void AnEndlessAnswerEndsAsAFailedRequest(string flooded, PROGRESS_TAG? completed)
    {
        using var server = new FloodServer(path =>
            path.EndsWith(UpdateMgr.VersionRecordName, StringComparison.Ordinal) && flooded != "record" ? Encoding.ASCII.GetBytes(ByteText.Encode($"1.0.0|2|{s_listMd5}|{PublishedContent.GameWord}"))
            : path.EndsWith(UpdateMgr.VersionListName + s_listMd5, StringComparison.Ordinal) && flooded != "list" ? Encoding.ASCII.GetBytes(s_list)
            : null);
        var run = new UpdateHarness(server.Url + "x/android_res/");
        try
        {
            HostSettings.Current = HostSettings.Current with { VersionListMaxBytes = 1024 * 1024 };
            run.Start();

            // Without a record the fifth attempt starts the game; a list or file that fails ends the update.
            Assert.True(completed is null ? run.RunToEnd(PROGRESS_TAG.NotNetwork) : run.RunToEnd(), $"the update did not end with the {flooded} flooded");

            Assert.Equal(completed, run.Completed);
            Assert.Contains(run.Reports, r => r.Tag == PROGRESS_TAG.NotNetwork);
            Assert.InRange(server.MostFlooded, 1, MostReadOnOneConnection);
            Assert.False(File.Exists(run.WritableFile("android/a.ab")));
        }
        finally
        {
            run.Dispose();
        }
    }
}
