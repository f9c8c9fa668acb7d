namespace MoreGame;

/// <summary>The advert a slot shows: its video, its texts and the store link.</summary>
public sealed class MoreGameMaterial
{
    public long adId;
    public string videoUrl = "";
    public string videoHash = "";
    public string videoFilePath = "";
    public string url = "";
    public string title = "";
    public string description = "";
}
