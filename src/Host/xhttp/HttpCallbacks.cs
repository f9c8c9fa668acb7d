namespace XHttp;

/// <summary>Called on the main thread when a request ends with status 200.</summary>
public delegate void SuccessCallback(RequestState req);

/// <summary>Called on the main thread when a request ends with any other status.</summary>
public delegate void ErrorCallback(RequestState req);

/// <summary>Progress on the main thread: bytes since the last report, bytes so far and the expected total.</summary>
public delegate void DowningCallback(RequestState req, int down, long current, long total);
