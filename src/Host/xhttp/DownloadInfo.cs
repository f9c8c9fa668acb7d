namespace XHttp;

/// <summary>What the host attaches to a request: where it went, where it lands and who hears of it.</summary>
public sealed class DownloadInfo
{
    public string url = "";
    public string uri = "";
    public string filePath = "";
    public long contentSize;
    public string md5 = "";
    public string onDownSuccessStr = "";
    public string onDowningStr = "";
    public string onDownErrorStr = "";
}
