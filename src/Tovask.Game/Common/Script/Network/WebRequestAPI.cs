using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// One request of the HTTP POST layer: the API path it posts to below <see cref="BaseURL"/>, its JSON parameters, its
/// handlers and callback, and its outcome once <see cref="HttpPostManager"/> completed it. Its requests answer locally
/// (<see cref="LocalTest"/>) unless told otherwise. Nothing in the game sends through this layer; it stands beside the
/// callable requests for a server reached over plain HTTP. Built, posted, completed and read on the main thread.
/// </summary>
public abstract class WebRequestAPI
{
    private static readonly Dictionary<string, int> ApiPostCounts = new(StringComparer.Ordinal);

#pragma warning disable IDE1006 // field names kept as the layer documents them
    private string? _api;
    private JObject? mParam;
    private Action<bool, int, string, JObject?>? mCallback;
#pragma warning restore IDE1006

    public bool EnableLoadingIndicator { get; set; } = true;

    public bool UseDefaultErrorHandling { get; set; } = true;

    /// <summary>The server clock when the request was made.</summary>
    public DateTime StartTime { get; } = Timef.time;

    /// <summary>Answer from <see cref="_CreateLocalResponse"/> instead of the remote server.</summary>
    public bool LocalTest { get; set; } = true;

    public bool Completed { get; private set; }

    public int StatusCode { get; private set; }

    public bool TransportSuccess { get; private set; }

    /// <summary>The whole answer envelope.</summary>
    public JObject? Response { get; private set; }

    /// <summary>The envelope's "result".</summary>
    public JObject? Result { get; private set; }

    public string ErrorCode { get; private set; } = string.Empty;

    public List<Action<WebRequestAPI>> OnRequestError { get; } = new();

    public List<Action<WebRequestAPI>> OnTransportSuccess { get; } = new();

    /// <summary>Runs for failed requests without handlers of their own.</summary>
    public static Action<WebRequestAPI>? OnDefaultRequestErrorHandler { get; set; }

    /// <summary>Runs for transported requests without handlers of their own.</summary>
    public static Action<WebRequestAPI>? DefaultTransportSuccessHandler { get; set; }

    public bool keepWaiting => !Completed;

    public virtual bool RequestSuccess => TransportSuccess && string.IsNullOrEmpty(ErrorCode);

    public bool IsError => !string.IsNullOrEmpty(ErrorCode);

    /// <summary>The parameters, made from the family's defaults on first use.</summary>
    public JObject Param => mParam ??= _CloneDefaultParam();

    /// <summary>The server's base address: the live one when the configuration selects it, else the QA one.</summary>
    public virtual string BaseURL => Config.BASE_URL;

    public virtual string? API => _api;

    /// <summary>The address posted to: <see cref="BaseURL"/> followed directly by <see cref="API"/>.</summary>
    public virtual string URL => BaseURL + API;

    /// <summary>The number of requests of <paramref name="api"/> started and not completed.</summary>
    public static int GetPostCount(string? api) => api != null && ApiPostCounts.TryGetValue(api, out var count) ? count : 0;

#pragma warning disable IDE1006 // named as the layer documents it
    /// <summary>The API paths with requests in flight and their counts.</summary>
    public static IReadOnlyDictionary<string, int> API_POST_COUNT_DICTIONARY => ApiPostCounts;
#pragma warning restore IDE1006

    /// <summary>Forgets the in-flight counts and the default handlers (tests).</summary>
    internal static void ResetStatics()
    {
        ApiPostCounts.Clear();
        OnDefaultRequestErrorHandler = null;
        DefaultTransportSuccessHandler = null;
    }

    /// <summary>Seconds the local answer waits, drawn uniformly from [0, 0.8].</summary>
    public virtual float GetTestResponseDelayTime() => GlobalRandom.Range(0f, 0.8f);

    public WebRequestAPI SetAPI(string? api)
    {
        _api = api;
        return this;
    }

    /// <summary>A fresh copy of the defaults merged with <paramref name="parameters"/> (arrays united, nulls ignored).</summary>
    public WebRequestAPI SetParam(object? parameters)
    {
        mParam = _CloneDefaultParam();
        if (parameters != null)
        {
            var given = parameters is JObject json ? (JObject)json.DeepClone() : JObject.FromObject(parameters);

            // The merge ignores a null only over a value it has; one under a name the defaults lack would be added.
            RemoveNullMembers(given);
            mParam.Merge(given, new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Union, MergeNullValueHandling = MergeNullValueHandling.Ignore });
        }

        return this;
    }

    private static void RemoveNullMembers(JObject json)
    {
        foreach (var property in json.Properties().ToList())
        {
            if (property.Value.Type == JTokenType.Null)
            {
                property.Remove();
            }
            else if (property.Value is JObject inner)
            {
                RemoveNullMembers(inner);
            }
        }
    }

    /// <summary>Sets one parameter; a JSON value is stored as it is, anything else converted to JSON.</summary>
    public WebRequestAPI Add(string key, object? value)
    {
        Param[key] = value as JToken ?? (value == null ? JValue.CreateNull() : JToken.FromObject(value));
        return this;
    }

    public WebRequestAPI SetCallback(Action<bool, int, string, JObject?>? callback)
    {
        mCallback = callback;
        return this;
    }

    /// <summary>Resumes on the main loop once the request is completed.</summary>
    public Task WaitAsync(CancellationToken ct = default) => Completed ? Task.CompletedTask : GameTask.WaitUntil(() => Completed, ct);

    /// <summary>The local answer: a successful envelope around <see cref="_CreateLocalResult"/>.</summary>
    public virtual JObject _CreateLocalResponse() => new()
    {
        ["success"] = true,
        ["code"] = (int)HttpStatus.Ok,
        ["errorCode"] = string.Empty,
        ["result"] = _CreateLocalResult(),
    };

    public virtual JObject _CreateLocalResult() => new();

    public virtual void PostStart()
    {
        var key = API ?? string.Empty;
        ApiPostCounts[key] = GetPostCount(key) + 1;
        Completed = false;
    }

    /// <summary>Reads the envelope, runs the handlers, completes the request and calls its callback last.</summary>
    public virtual void PostComplete(JObject? response)
    {
        var key = API ?? string.Empty;
        int count = GetPostCount(key);
        if (count < 2)
        {
            ApiPostCounts.Remove(key);
        }
        else
        {
            ApiPostCounts[key] = count - 1;
        }

        try
        {
            ArgumentNullException.ThrowIfNull(response);
            TransportSuccess = response.Value<bool>("success");
            StatusCode = response.Value<int>("code");
            ErrorCode = response.Value<string>("errorCode") ?? string.Empty;
            Response = response;
            if (response["timeStamp"] is JValue { Type: JTokenType.Integer or JTokenType.Float } stamp)
            {
                Timef.timestamp = stamp.Value<long>();
            }

            Result = response["result"] as JObject;
        }
        catch (Exception ex) when (ex is ArgumentNullException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            TransportSuccess = false;
            StatusCode = -1;
            ErrorCode = "ParsingError";
            Result = null;
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ZMWebRequestAPI] ParseResponse 실패: {0}", ex));
        }

        if (TransportSuccess)
        {
            HandleTransportSuccess();
        }

        if (!RequestSuccess)
        {
            HandleRequestError();
        }

        Completed = true;
        mCallback?.Invoke(TransportSuccess, StatusCode, ErrorCode, Result);
    }

    protected abstract JObject _CloneDefaultParam();

    protected virtual void HandleTransportSuccess()
    {
        if (OnTransportSuccess.Count > 0)
        {
            foreach (var handler in OnTransportSuccess.ToArray())
            {
                handler(this);
            }
        }
        else
        {
            DefaultTransportSuccessHandler?.Invoke(this);
        }
    }

    protected virtual void HandleRequestError()
    {
        if (OnRequestError.Count > 0)
        {
            foreach (var handler in OnRequestError.ToArray())
            {
                handler(this);
            }
        }
        else if (UseDefaultErrorHandling)
        {
            OnDefaultRequestErrorHandler?.Invoke(this);
        }
    }
}
