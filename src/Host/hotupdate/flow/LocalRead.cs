using Engine.Networking;

namespace HotUpdate.Flow;

/// <summary>
/// A read of one of the roots' small files, off the main thread. Such a read ends well within a
/// millisecond, so the flow gives it a moment before it waits a frame for it.
/// </summary>
sealed class LocalRead
{
    static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(5);

    readonly WebRequest _request;
    bool _waited;

    LocalRead(string location) => _request = WebRequest.Get(location).Send();

    public static LocalRead Start(string location) => new(location);

    /// <summary>True once the read has ended; the first time it is asked, it waits up to a moment for that.</summary>
    public bool IsDone
    {
        get
        {
            if (!_waited)
            {
                _waited = true;
                SpinWait.SpinUntil(() => _request.IsDone, Patience);
            }
            return _request.IsDone;
        }
    }

    /// <summary>The file's text; empty for a file that could not be read.</summary>
    public string Text => _request.Text;
}
