// The game's small HTTP toolkit: a watched GET, a blocking (optionally encrypted) POST, and textures from the web
// with a cache in the writable data folder, or from the read-only content.
using System.Collections;
using System.Net;
using System.Text;
using Engine;

/// <summary>
/// Persistent singleton component on "Httper". Results go to callbacks that scripts bind to Lua functions. Main
/// thread only.
/// </summary>
[Lua.HotPatchable]
public class Httper : Behaviour, IUnloadCSRefLua
{
    public delegate void DownloadResultSucceed(string content);

    public delegate void DownloadResultError(string error);

    public delegate void DownloadResult(Texture texture);

    public delegate void DownloadResultObject(object obj);

    public enum TextureEncodeType
    {
        PNG = 0,
        JPG = 1,
    }

    internal const string ObjectName = "Httper";
    internal const string NetworkError = "网络异常";
    internal const string ReadFailed = "读取资源失败";
    internal const string DefaultContentType = "application/json;charset=utf-8";
    internal const string CacheFolderName = "webFiles";
    internal const int PostTimeoutMilliseconds = 5000;

    // Certificates are checked by the platform's standard rules against the system trust store; there is no other
    // path. Each POST closes its connection.
    private static readonly HttpClient s_postClient = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromMilliseconds(PostTimeoutMilliseconds),
        PooledConnectionLifetime = TimeSpan.Zero,
    })
    {
        Timeout = TimeSpan.FromMilliseconds(PostTimeoutMilliseconds),
    };

    public static Httper? Instance;

    internal readonly List<HttpGetTask> httpGetList = new();
    internal readonly List<int> prepareRemove = new();
    private readonly List<HttpGetTask> _timedOut = new();

    /// <summary>The live component, made with its scene object (kept across scene loads) on first use.</summary>
    public static Httper Create()
    {
        if (Alive(Instance) && Alive(Instance.SceneObject)) return Instance;
        var go = new SceneObject(ObjectName);
        Instance = go.AddComponent<Httper>();
        go.AddComponent<DontDestroyOnLoad>();
        return Instance;
    }

    // ---- GET -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a GET whose answer goes to <paramref name="responseCallback"/>, or its error text to
    /// <paramref name="error"/>. When the download makes no progress for <paramref name="timeout"/> seconds of game
    /// time, the request is stopped and <paramref name="error"/> gets "Http request timeout...".
    /// </summary>
    public void RequestURLGET(string serverURL, DownloadResultSucceed? responseCallback, DownloadResultError? error, float timeout)
    {
        var request = UrlRequest.Get(serverURL);
        var task = new HttpGetTask(request, Time.GameTime, timeout, error);
        task.SetCoroutineID(FreeCoroutine.StartCoroutineRequest(Answer(task, responseCallback, error)));
        httpGetList.Add(task);
    }

    private IEnumerator Answer(HttpGetTask task, DownloadResultSucceed? responseCallback, DownloadResultError? error)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        var request = task.request;
        while (!request.IsDone) yield return null;
        string? failure = request.Error;
        try
        {
            if (string.IsNullOrEmpty(failure)) responseCallback?.Invoke(request.Text ?? string.Empty);
            else error?.Invoke(failure);
        }
        catch (Exception ex)
        {
            // A failing callback still ends the task: it must not be reported as timed out later.
            Logger.ErrorLog("Http GET callback failed: " + ex);
        }
        task.isGetDone = true;
        task.ReleaseCallback();
        request.Dispose();
    }

    protected override void Update()
    {
        if (httpGetList.Count == 0) return;
        float now = Time.GameTime;
        for (int i = 0; i < httpGetList.Count; i++)
            if (httpGetList[i].CheckTimeOut(now)) prepareRemove.Add(i);
        if (prepareRemove.Count == 0) return;

        // Out of the list first, from the highest index down, so that a callback that starts or drops requests
        // cannot shift what is removed.
        for (int i = prepareRemove.Count - 1; i >= 0; i--)
        {
            int index = prepareRemove[i];
            _timedOut.Add(httpGetList[index]);
            httpGetList.RemoveAt(index);
        }
        prepareRemove.Clear();
        for (int i = _timedOut.Count - 1; i >= 0; i--)
        {
            try { _timedOut[i].TimeOutCallback(); }
            catch (Exception ex) { Logger.ErrorLog("Http time-out callback failed: " + ex); }
        }
        _timedOut.Clear();
    }

    // ---- POST ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A POST run to completion on the calling thread. With <paramref name="isAncrypt"/> the body goes out AES-CBC
    /// encrypted and the answer is decrypted (its padding kept). Exactly one callback is called: the answer on status
    /// 200, the status description on another status below 400, "网络异常" on any failure (400 and above included).
    /// </summary>
    public void RequestURLPOST1(string serverURL, string postData, bool isAncrypt, DownloadResultSucceed? responseCallback,
        DownloadResultError? error, string? contentType)
    {
        try
        {
            byte[] body = isAncrypt
                ? EncryptTools.EncryptReturnBytes(postData, GameSetting.HttpAesKey, GameSetting.HttpAesIv)
                : Encoding.UTF8.GetBytes(postData);
            using var message = new HttpRequestMessage(HttpMethod.Post, serverURL);
            if (serverURL.StartsWith("https", StringComparison.OrdinalIgnoreCase))
            {
                Logger.ErrorLog("HTTPS sending task");
                message.Version = HttpVersion.Version10;
            }
            else
            {
                message.Version = HttpVersion.Version11;
            }
            message.VersionPolicy = HttpVersionPolicy.RequestVersionExact;
            message.Headers.ConnectionClose = true;
            message.Headers.ExpectContinue = false;
            var content = new ByteArrayContent(body);
            // Sent as given, so it must stay one header line: a line break would let the caller add headers.
            string type = contentType ?? DefaultContentType;
            if (type.Any(c => char.IsControl(c) && c != '\t') || !content.Headers.TryAddWithoutValidation("Content-Type", type))
                throw new FormatException("The content type cannot be sent as a header: " + type.ReplaceLineEndings(" "));
            content.Headers.ContentLength = body.Length;
            message.Content = content;

            using var timeout = new CancellationTokenSource(PostTimeoutMilliseconds);
            // The whole answer is read within the exchange's time limit.
            using var response = s_postClient.Send(message, HttpCompletionOption.ResponseContentRead, timeout.Token);
            int code = (int)response.StatusCode;
            if (code == 200)
            {
                string text;
                using (var reader = new StreamReader(response.Content.ReadAsStream(timeout.Token), Encoding.UTF8))
                    text = reader.ReadToEnd();
                if (isAncrypt) text = EncryptTools.Decrypt(text, GameSetting.HttpAesKey, GameSetting.HttpAesIv);
                responseCallback?.Invoke(text);
                return;
            }
            if (code >= 400)
                throw new HttpRequestException($"Response status code {code} ({response.ReasonPhrase})", null, response.StatusCode);
            string description = response.ReasonPhrase ?? string.Empty;
            Logger.ErrorLog("Exception ---> HttpStatusCode : {0}\n{1}", response.StatusCode.ToString(), description);
            error?.Invoke(description);
        }
        catch (Exception ex)
        {
            Logger.ErrorLog(ex.ToString());
            error?.Invoke(NetworkError);
        }
    }

    // ---- Textures --------------------------------------------------------------------------------------------

    /// <summary>
    /// The texture for a cache name: from the cache when the file is there, otherwise from <paramref name="url"/>,
    /// then cached as PNG ("png", "PNG") or JPG ("jpg", "JPG"); other extensions are not cached.
    /// </summary>
    public void RequestTextureWebOrLocal(string url, string fileName, string ExtensionName, DownloadResult? callback,
        DownloadResultError? errorCallback)
    {
        if (!IsSafeCacheName(fileName, ExtensionName))
        {
            RefuseName(fileName, ExtensionName, errorCallback);
            return;
        }
        CheckDirectory();
        string file = fileName + "." + ExtensionName;
        if (File.Exists(getLocalRootPathNoFile() + file))
        {
            RunOnMain(LoadOrDownload(getLocalRootPath() + file, callback, errorCallback), errorCallback);
            return;
        }
        string cachePath = getLocalRootPathNoFile() + file;
        void Cache(Texture texture)
        {
            callback?.Invoke(texture);
            TextureEncodeType? type = ExtensionName switch
            {
                "png" or "PNG" => TextureEncodeType.PNG,
                "jpg" or "JPG" => TextureEncodeType.JPG,
                _ => null,
            };
            if (type is not null && texture is Texture2D t2d) TextureWriteToLocal(t2d, type.Value, cachePath);
        }
        RunOnMain(LoadOrDownload(url, Cache, errorCallback), errorCallback);
    }

    /// <summary>A texture from "webFiles" in the read-only content.</summary>
    public void RequestTextureFromStreamingAsset(string fileName, string ExtensionName, DownloadResult? callback,
        DownloadResultError? errorCallback)
    {
        if (!IsSafeCacheName(fileName, ExtensionName))
        {
            RefuseName(fileName, ExtensionName, errorCallback);
            return;
        }
        RunOnMain(LoadPackaged(getStreamingAssetPath() + fileName + "." + ExtensionName, callback, errorCallback), errorCallback);
    }

    /// <summary>Has no effect: no object is loaded from the packaged files.</summary>
    public void RequestObjectFromStreamingAsset(string fileName, string ExtensionName, DownloadResultObject? callback,
        DownloadResultError? errorCallback)
    {
    }

    private static IEnumerator LoadOrDownload(string url, DownloadResult? callback, DownloadResultError? errorCallback)
    {
        var request = UrlRequest.Get(url);
        try
        {
            while (!request.IsDone) yield return null;
            if (!string.IsNullOrEmpty(request.Error))
            {
                errorCallback?.Invoke(request.Error);
                yield break;
            }
            Texture2D? texture = DecodeTexture(request.Bytes, url);
            if (texture is null)
            {
                errorCallback?.Invoke(ReadFailed);
                yield break;
            }
            callback?.Invoke(texture);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator LoadPackaged(string url, DownloadResult? callback, DownloadResultError? errorCallback)
    {
        var request = UrlRequest.Get(url);
        try
        {
            while (!request.IsDone) yield return null;
            Texture2D? texture = string.IsNullOrEmpty(request.Error) ? DecodeTexture(request.Bytes, url) : null;
            if (texture is null)
            {
                if (errorCallback is not null)
                {
                    errorCallback(ReadFailed);
                    Logger.ErrorLog(ReadFailed);
                }
                yield break;
            }
            callback?.Invoke(texture);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static Texture2D? DecodeTexture(byte[]? bytes, string url)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            return Texture2D.Decode(bytes, Path.GetFileNameWithoutExtension(url));
        }
        catch (ImageDecodeException ex)
        {
            Logger.WarningLog("Not a texture: " + url + ": " + ex.Message);
            return null;
        }
    }

    private static void RunOnMain(IEnumerator routine, DownloadResultError? errorCallback)
    {
        var main = Main.Instance;
        if (main is not null)
        {
            main.StartRoutine(routine);
            return;
        }
        Logger.ErrorLog("Httper: no Main to load the texture on");
        errorCallback?.Invoke(ReadFailed);
    }

    // Names from scripts are joined into the cache and content folders: one plain file name, nothing that climbs.
    internal static bool IsSafeCacheName(string? fileName, string? extension)
    {
        if (string.IsNullOrEmpty(fileName) || string.IsNullOrEmpty(extension)) return false;
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains('\0') || fileName.Contains("..")) return false;
        if (Path.IsPathRooted(fileName) || fileName.Contains(':')) return false;
        foreach (char c in extension)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static void RefuseName(string? fileName, string? extension, DownloadResultError? errorCallback)
    {
        Logger.ErrorLog("Httper: refused the texture name \"{0}\" . \"{1}\"", fileName, extension);
        errorCallback?.Invoke(ReadFailed);
    }

    // ---- Cache files -----------------------------------------------------------------------------------------

    /// <summary>The cache folder as a URL, with a trailing "/".</summary>
    public static string getLocalRootPath() => "file:///" + QX.Util.DataPathRoot + "/" + CacheFolderName + "/";

    /// <summary>The cache folder, with a trailing "/".</summary>
    public static string getLocalRootPathNoFile() => QX.Util.DataPathRoot + "/" + CacheFolderName + "/";

    /// <summary>The packaged "webFiles" folder as a URL, with a trailing "/": the read-only content's on the desktop.</summary>
    public static string getStreamingAssetPath() => Application.StreamingAssetsUrl + "/" + CacheFolderName + "/";

    public static void CheckDirectory()
    {
        string folder = QX.Util.DataPathRoot + "/" + CacheFolderName;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>Writes the texture as PNG or JPG to the path, replacing a file that is there.</summary>
    public static void TextureWriteToLocal(Texture2D texture, TextureEncodeType type, string localFilePath)
    {
        byte[]? bytes = type switch
        {
            TextureEncodeType.PNG => texture.EncodeToPNG(),
            TextureEncodeType.JPG => texture.EncodeToJPG(),
            _ => null,
        };
        if (bytes is null || bytes.Length == 0)
        {
            Logger.ErrorLog("写入图片的字节码为null");
            return;
        }
        if (ScriptPaths.ForWrite(localFilePath, "Httper.TextureWriteToLocal") is null) return;
        if (File.Exists(localFilePath)) File.Delete(localFilePath);
        using var stream = new FileStream(localFilePath, FileMode.Create, FileAccess.Write);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush();
    }

    // ---- Lifetime --------------------------------------------------------------------------------------------

    /// <summary>Destroys the component's scene object and forgets every watched GET (their answers still arrive).</summary>
    public void UnloadFunction()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        ForgetTasks();
        Destroy(SceneObject);
    }

    public void Dispose() => UnloadFunction();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        ForgetTasks();
    }

    private void ForgetTasks()
    {
        foreach (var task in httpGetList) task.ReleaseCallback();
        httpGetList.Clear();
        prepareRemove.Clear();
    }
}
