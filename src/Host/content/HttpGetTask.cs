// One watched GET of the HTTP client: its request, the idle clock and the time-out callback.
using Engine;

/// <summary>
/// A GET under the client's watchdog. The time-out is an idle one: every change of the download progress restarts
/// the clock, so a slow download that keeps moving is never cut.
/// </summary>
public sealed class HttpGetTask
{
    internal const string TimeoutMessage = "Http request timeout...";

    public UrlRequest request;
    public float beforeTime;
    public float beforeProgress;
    public float timeout;
    public bool isGetDone;
    public int coroutineID;
    public Httper.DownloadResultError? timeOutCallback;

    public HttpGetTask(UrlRequest request, float startTime, float timeout, Httper.DownloadResultError? timeOutCallback)
    {
        this.request = request;
        beforeTime = startTime;
        beforeProgress = 0f;
        this.timeout = timeout;
        this.timeOutCallback = timeOutCallback;
    }

    public void SetCoroutineID(int id) => coroutineID = id;

    /// <summary>
    /// True when the task is finished with: idle for longer than its time-out (its routine is stopped and its request
    /// aborted, so the transfer does not run on unwatched), or already delivered.
    /// </summary>
    public bool CheckTimeOut(float now)
    {
        if (now - beforeTime > timeout)
        {
            if (!isGetDone)
            {
                FreeCoroutine.KillCoroutine(coroutineID);
                request.Dispose();
            }
            return true;
        }
        if (!isGetDone)
        {
            float progress = request.Progress;
            if (progress != beforeProgress)
            {
                beforeTime = now;
                beforeProgress = progress;
            }
            return false;
        }
        return true;
    }

    /// <summary>Calls the time-out callback once, when one is still set.</summary>
    public void TimeOutCallback()
    {
        var callback = timeOutCallback;
        if (callback is null) return;
        timeOutCallback = null;
        callback(TimeoutMessage);
    }

    public void ReleaseCallback() => timeOutCallback = null;
}
