using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// Plays a video file into <see cref="TargetTexture"/>: frames are decoded by the system's ffmpeg in
/// the background and uploaded on the main thread into <see cref="Texture"/>, then copied into the
/// target. Without ffmpeg nothing plays, and one warning says so.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    static bool s_warnedMissing;

    FfmpegVideoDecoder? _decoder;

    /// <summary>The file to play: a path or a file:// location.</summary>
    public string Url { get; set; } = "";

    /// <summary>Whether the video starts again when it ends.</summary>
    public bool IsLooping { get; set; }

    /// <summary>The target whose size the frames take; a video plays only with one.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The newest frame, the size of the target.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Whether a video plays and has not ended.</summary>
    public bool IsPlaying => _decoder is { Ended: false };

    /// <summary>Frames shown since <see cref="Play"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Starts the video at <see cref="Url"/> from its start.</summary>
    public void Play()
    {
        Stop();
        if (TargetTexture is null || Url.Length == 0)
        {
            EngineLog.Warning($"[VideoPlayer Play] {GameObject.Name}: a video needs a target texture and a file");
            return;
        }
        string file = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
        _decoder = FfmpegVideoDecoder.IsAvailable ? FfmpegVideoDecoder.Start(file, TargetTexture.Width, TargetTexture.Height, IsLooping) : null;
        if (_decoder is null)
        {
            if (!s_warnedMissing)
                EngineLog.Warning("[VideoPlayer Play] ffmpeg is not installed: videos do not play (install the ffmpeg package)");
            s_warnedMissing = true;
            return;
        }
        Texture = new Texture2D(TargetTexture.Width, TargetTexture.Height) { Name = "video " + Path.GetFileName(file) };
        FrameCount = 0;
    }

    /// <summary>Stops the video.</summary>
    public void Stop()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    protected override void Update()
    {
        if (_decoder is null)
            return;
        if (_decoder.TryTakeFrame(out var frame) && Texture is not null)
        {
            Texture.LoadRawTextureData(frame);
            if (TargetTexture is not null)
                Graphics.Blit(Texture, TargetTexture);
            FrameCount++;
        }
        else if (_decoder.Ended)
        {
            if (_decoder.Error.Length > 0)
                EngineLog.Warning($"[VideoPlayer] {Url}: {_decoder.Error}");
            Stop();
        }
    }

    protected override void OnDestroy() => Stop();
}
