using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// The sender of the HTTP POST layer: posts a <see cref="WebRequestAPI"/> at once (<see cref="Post"/>) or through a
/// queue that sends one at a time (<see cref="PostQueue"/>), answers it locally or over HTTP with a ciphered body, and
/// completes it exactly once with the answer's envelope or one it makes itself for a failure. Nothing retries. Lives
/// for the whole application once made (<see cref="Instance"/>); every member runs on the main thread and the
/// transfers' completions are read on the main loop.
/// </summary>
public sealed class HttpPostManager
{
    public const string PostQueueLoadingKey = "PostQueue";
    public const string RequestLoadingKey = "WWW";
    public const double RequestTimeoutSeconds = 15;
    public const double ProbeTimeoutSeconds = 5;
    public const string NetworkNotConnectedCode = "NETWORK_NOT_CONNETED";

    private static HttpPostManager? _instance;

#pragma warning disable IDE1006 // field names kept as the layer documents them
    private readonly Queue<WebRequestAPI> mPostQueue = new();
    private readonly List<string> _recentApis = new();
    private readonly CancellationTokenSource _lifetime = new();
    private IKeyReferenceCounter? _keyReferenceCounter;
    private bool isInit;
#pragma warning restore IDE1006

    /// <summary>While set, the queue sends nothing.</summary>
    public static bool PausePost { get; set; }

    public static bool HasInstance => _instance != null;

    public static HttpPostManager Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new HttpPostManager();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>The signed-in user's ID token, or null when nobody is signed in or it could not be had.</summary>
    public static Func<Task<string?>> IdTokenProvider { get; set; } = () => Task.FromResult(FirebasePostManager.AuthTokenProvider?.Invoke());

    /// <summary>Whether the device reports a network; the connectivity probe runs when it does not.</summary>
    public static Func<bool> NetworkReachable { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>The address the connectivity probe asks (a HEAD request); empty makes the probe fail.</summary>
    public static string ProbeUrl { get; set; } = "https://www.google.com/";

    /// <summary>The last three requests sent, newest first ("[HH:mm:ss] api").</summary>
    public IReadOnlyList<string> RecentApis => _recentApis;

    public int QueuedCount => mPostQueue.Count;

    public IKeyReferenceCounter ReferenceCounter => _keyReferenceCounter ??= new KeyReferenceCounter();

    /// <summary>Stops the queue and forgets the manager (tests).</summary>
    public static void ResetInstance()
    {
        if (_instance == null)
        {
            return;
        }

        _instance._lifetime.Cancel();
        _instance = null;
        PausePost = false;
        IdTokenProvider = () => Task.FromResult(FirebasePostManager.AuthTokenProvider?.Invoke());
        NetworkReachable = NetworkInterface.GetIsNetworkAvailable;
        ProbeUrl = "https://www.google.com/";
    }

    public void SetReferenceCounter(IKeyReferenceCounter? counter) => _keyReferenceCounter = counter;

    public void SetLoading(string key, bool enable)
    {
        if (enable)
        {
            ReferenceCounter.Enable(key);
        }
        else
        {
            ReferenceCounter.Disable(key);
        }
    }

    /// <summary>Sends the request at once.</summary>
    public void Post(WebRequestAPI? request)
    {
        if (request == null)
        {
            return;
        }

        _recentApis.Insert(0, "[" + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "] " + request.API);
        if (_recentApis.Count > 3)
        {
            _recentApis.RemoveAt(_recentApis.Count - 1);
        }

        request.PostStart();
        Launch(() => SendAsync(request));
    }

    /// <summary>Appends the request to the queue, which sends one request at a time.</summary>
    public void PostQueue(WebRequestAPI? request)
    {
        if (request == null)
        {
            return;
        }

        if (!ReferenceCounter.IsContain(PostQueueLoadingKey))
        {
            ReferenceCounter.Enable(PostQueueLoadingKey);
        }

        mPostQueue.Enqueue(request);
    }

    /// <summary>Asks whether the network answers: true at once when the device reports one, else the probe decides.</summary>
    public void CheckInterNetState(bool showLoading, Action<bool> callback) => Launch(async () => callback(await IsOnlineAsync(showLoading)));

    private void Init()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        var token = _lifetime.Token;
        Launch(() => UpdatePostQueueAsync(token));
    }

    private static void Launch(Func<Task> routine) =>
        GameTask.RunOnMainThread(routine).ContinueWith(
            static t => Log.Exception(t.Exception!.GetBaseException(), "[HttpPostManager] A request routine failed"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    private async Task UpdatePostQueueAsync(CancellationToken ct)
    {
        try
        {
            while (!ct.IsCancellationRequested)
            {
                if (mPostQueue.Count == 0)
                {
                    if (ReferenceCounter.IsContain(PostQueueLoadingKey))
                    {
                        ReferenceCounter.Disable(PostQueueLoadingKey);
                    }

                    await GameTask.NextFrame(ct);
                    continue;
                }

                if (PausePost)
                {
                    await GameTask.NextFrame(ct);
                    continue;
                }

                var request = mPostQueue.Dequeue();
                Post(request);
                await GameTask.WaitUntil(() => request.Completed, ct);
            }
        }
        catch (OperationCanceledException)
        {
            // The manager was reset or the play session ended.
        }
    }

    private async Task SendAsync(WebRequestAPI request)
    {
        if (!await IsOnlineAsync(request.EnableLoadingIndicator))
        {
            request.PostComplete(Envelope(HttpStatus.Timeout, "Timeout"));
            return;
        }

        if (request.EnableLoadingIndicator)
        {
            ReferenceCounter.Enable(RequestLoadingKey);
        }

        try
        {
            request.PostComplete(request.LocalTest ? await LocalAsync(request) : await RemoteAsync(request));
        }
        finally
        {
            if (request.EnableLoadingIndicator)
            {
                ReferenceCounter.Disable(RequestLoadingKey);
            }
        }
    }

    private static async Task<JObject> LocalAsync(WebRequestAPI request)
    {
        var envelope = request._CreateLocalResponse();
        float delay = request.GetTestResponseDelayTime();
        if (delay > 0)
        {
            await GameTask.Delay(delay, unscaled: true);
        }

        LogOutcome(request, envelope, "local");
        return envelope;
    }

    /// <summary>
    /// One line per answer: the call's name, where it was answered and its outcome (the error code of a failure). The
    /// parameters and the answer's data are never written: they carry the account, receipts and tokens.
    /// </summary>
    internal static void LogOutcome(WebRequestAPI request, JObject envelope, string where)
    {
        var errorCode = envelope.Value<string>("errorCode");
        var success = envelope.Value<bool?>("success") != false && string.IsNullOrEmpty(errorCode);
        var line = "[HttpPostManager] " + (request.API ?? "unknown") + " (" + where + ") " +
                   (success ? "Success" : "Failed (" + (string.IsNullOrEmpty(errorCode) ? "unknown" : errorCode) + ")");
        if (success)
        {
            Log.Info(line);
        }
        else
        {
            Log.Warn(line);
        }
    }

    private static async Task<JObject> RemoteAsync(WebRequestAPI request)
    {
        string? idToken = null;
        try
        {
            idToken = await IdTokenProvider();
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Warn("[HttpPostManager] The ID token could not be had: " + ex.Message);
        }

        var json = Encoding.UTF8.GetBytes(request.Param.ToString(Newtonsoft.Json.Formatting.None));
        var body = Encoding.UTF8.GetBytes(Convert.ToBase64String(Aes.Encrypt(json, Aes.Type.Default)));
        using var post = WebPostRequest.Bytes(request.URL, body, "application/json");
        post.TimeoutSeconds = RequestTimeoutSeconds;
        var language = LocalizationManager.CurrentLocaleCode;
        post.SetHeader("Lang", string.IsNullOrEmpty(language) ? "en" : language);
        if (!string.IsNullOrEmpty(idToken))
        {
            post.SetHeader("Authorization", "Bearer " + idToken);
        }

        post.Send();
        await GameTask.WaitUntil(() => post.IsDone);
        var envelope = ReadAnswer(post);
        LogOutcome(request, envelope, "remote");
        return envelope;
    }

    /// <summary>The envelope of a finished transfer: the deciphered answer, or one made for the failure.</summary>
    internal static JObject ReadAnswer(WebPostRequest post)
    {
        if (post.StatusCode == 0)
        {
            return Envelope(0, NetworkNotConnectedCode);
        }

        if (!post.Succeeded)
        {
            return Envelope(post.StatusCode, post.Error);
        }

        try
        {
            var raw = Util.Base64Decode(post.ResponseText);
            byte[] plain;
            if (!TryDecrypt(raw, Aes.Type.Default, out plain) && !TryDecrypt(raw, Aes.Type.Simple, out plain))
            {
                plain = raw;
            }

            var envelope = JObject.Parse(Encoding.UTF8.GetString(plain));
            return envelope;
        }
        catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            return Envelope(HttpStatus.Unknown, "Unknown");
        }
    }

    private static bool TryDecrypt(byte[] raw, Aes.Type type, out byte[] plain)
    {
        try
        {
            return Aes.Decrypt(raw, type, out plain);
        }
        catch (Exception ex) when (ex is FormatException or System.Security.Cryptography.CryptographicException)
        {
            plain = raw;
            return false;
        }
    }

    private async Task<bool> IsOnlineAsync(bool showLoading)
    {
        if (NetworkReachable())
        {
            return true;
        }

        if (showLoading)
        {
            ReferenceCounter.Enable(RequestLoadingKey);
        }

        try
        {
            if (!Uri.TryCreate(ProbeUrl, UriKind.Absolute, out _))
            {
                return false;
            }

            using var probe = new WebGetRequest(ProbeUrl, new NothingReceiver()) { TimeoutSeconds = ProbeTimeoutSeconds };
            probe.Send();
            await GameTask.WaitUntil(() => probe.IsDone);
            return probe.StatusCode > 0;
        }
        finally
        {
            if (showLoading)
            {
                ReferenceCounter.Disable(RequestLoadingKey);
            }
        }
    }

    private static JObject Envelope(HttpStatus code, string errorCode) => Envelope((int)code, errorCode);

    private static JObject Envelope(int code, string errorCode) => new()
    {
        ["success"] = false,
        ["code"] = code,
        ["errorCode"] = errorCode,
    };

    /// <summary>The probe needs only an answer's status: the first block of a body ends the transfer.</summary>
    private sealed class NothingReceiver : DownloadReceiver
    {
        public NothingReceiver()
            : base(1024)
        {
        }

        public override bool ReceiveData(byte[] data, int dataLength) => false;
    }
}
