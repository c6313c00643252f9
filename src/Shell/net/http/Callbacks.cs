namespace XHttp;

/// <summary>Called when a request ends with status 200.</summary>
public delegate void SuccessCallback(RequestState req);

/// <summary>Called when a request ends with any other status.</summary>
public delegate void ErrorCallback(RequestState req);

/// <summary>Progress of a request: bytes since the last report, bytes so far, expected total.</summary>
public delegate void DowningCallback(RequestState req, int down, long current, long total);
