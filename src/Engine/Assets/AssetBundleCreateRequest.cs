using Engine.Networking;

namespace Engine.Assets;

/// <summary>
/// Loads a bundle file: the bytes are read and checked off the main thread, and the bundle is registered
/// on it. A missing, damaged or truncated file, or a bundle of a name already loaded, gives an error line and a null bundle.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    readonly WebRequest _file;
    Task<BundleArchive>? _parse;

    internal AssetBundleCreateRequest(string location)
    {
        Location = location;
        _file = WebRequest.Get(location);
        World.Current.Run(this);
        _file.Send();
    }

    public string Location { get; }

    /// <summary>The loaded bundle; null until done, and when the load failed.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    protected internal override void Advance()
    {
        if (_parse is null)
        {
            if (!_file.IsDone)
            {
                Progress = _file.ContentLength > 0 ? 0.9f * _file.DownloadedBytes / _file.ContentLength : 0f;
                return;
            }
            if (_file.Error is { } error)
            {
                Fail(error);
                return;
            }
            byte[] data = _file.Data;
            _parse = Task.Run(() => BundleArchive.Read(data));
        }
        if (!_parse.IsCompleted)
            return;
        if (_parse.IsCompletedSuccessfully)
            AssetBundle = AssetBundle.Register(_parse.Result, Location);
        else
            AssetBundle.LogLoadFailure(Location, _parse.Exception?.InnerException?.Message ?? "the load was cancelled");
        Complete();
    }

    void Fail(string reason)
    {
        AssetBundle.LogLoadFailure(Location, reason);
        Complete();
    }
}
