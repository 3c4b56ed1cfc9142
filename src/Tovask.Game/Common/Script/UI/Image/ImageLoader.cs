using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Networking;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using UiImage = tovask.Engine.UI.Widgets.Image;

/// <summary>
/// Shows pictures fetched from web addresses on image widgets, one request after the other, and keeps every fetched
/// picture in memory and on disk (the data folder's "cache/image_cache", one file per address named by the address's
/// MD5) so that it is fetched once; files not touched for <see cref="IMAGE_AGE"/> days are swept at the first use in a
/// run. A batch of addresses can be fetched ahead by five workers (<see cref="CacheImages"/>). Pictures are PNG and at
/// most <see cref="MaxPictureBytes"/> long: a longer answer is refused as it arrives, never read whole; bytes that are not
/// a PNG, or a PNG whose header names more than <see cref="MaxPicturePixels"/> pixels, are refused before they are decoded. A request's
/// callback tells whether its picture is shown (false after a failed fetch). A single component on an object of its
/// own that survives scene loads, made on first use. Main thread; only the transfers run on worker threads.
/// Kept whole: fetching, the memory and disk caches and the prefetch workers share one request queue and one cache.
/// </summary>
public sealed class ImageLoader : Behaviour
{
    public const int IMAGE_AGE = 7;

    /// <summary>The size of a texture made before a picture is decoded into it; the decoded picture keeps its own size
    /// (the device decodes straight into a texture of that size, so no texture of this size is made first).</summary>
    public const int IMAGE_WIDTH = 100;

    public const int IMAGE_HEIGHT = 100;
    public const string TAG = "ImageLoader";
    public const int WorkerCount = 5;

#pragma warning disable IDE1006 // field names kept as the loader documents them
    private static readonly Dictionary<string, Texture?> m_cachedTexture = new(StringComparer.Ordinal);
    private static List<string>? localFileHashList;
    private static Action? m_cacheImageCallback;
    private static ImageLoader? m_instance;

    private readonly List<PhotoQueue> m_downloadQueue = new();
    private readonly bool[] m_cacheThreadFinish = new bool[WorkerCount];
    private Queue<string>[] m_cacheImageUrls = Array.Empty<Queue<string>>();
    private PhotoQueue? m_currentQueue;
    private bool m_isDisplaying;
    private bool m_isInit;
#pragma warning restore IDE1006

    /// <summary>The placeholder of requests that ask for one; none unless the game sets it.</summary>
    public static SpriteRegion? defaultPhoto { get; set; }

    /// <summary>The largest picture fetched, in bytes (4 MiB unless a test sets another).</summary>
    public static long MaxPictureBytes { get; set; } = 4L << 20;

    /// <summary>The most pixels a picture may have (4096 x 4096 unless a test sets another).</summary>
    public static long MaxPicturePixels { get; set; } = 4096L * 4096L;

    /// <summary>Seconds a fetch may take.</summary>
    public static double RequestTimeoutSeconds { get; set; } = 30;

    /// <summary>The clock the cache sweep measures file ages with.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static ImageLoader Instance
    {
        get
        {
            if (m_instance == null || m_instance.IsDestroyed)
            {
                var holder = new GameObject(TAG);
                GameObject.DontDestroyOnLoad(holder);
                m_instance = holder.AddComponent<ImageLoader>();
            }

            m_instance._init();
            return m_instance;
        }
    }

    /// <summary>The disk cache's folder.</summary>
    public static string CacheFolder => Path.Combine(Application.PersistentDataPath, "cache", "image_cache");

    /// <summary>Whether the address's picture is in memory now.</summary>
    public static bool IsCached(string url) => m_cachedTexture.TryGetValue(url, out var texture) && texture != null;

    /// <summary>Queues a picture for the widget (replacing a request of the same widget still waiting).</summary>
    public static void DisplayImage(UiImage? rawImage, string? url, float rounded, bool UseDefaultPhoto, bool isPixelPerfect, Action<bool>? callback)
    {
        var loader = Instance;
        Cancel(rawImage);
        if (rawImage != null && UseDefaultPhoto)
        {
            rawImage.Sprite = defaultPhoto;
        }

        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        loader.Enqueue(new PhotoQueue(rawImage, url, rounded, UseDefaultPhoto, isPixelPerfect, callback));
        loader.doDisplay();
    }

    /// <summary>Removes the first waiting request of the widget; one already being shown completes.</summary>
    public static void Cancel(UiImage? rawImage)
    {
        if (m_instance == null || rawImage == null)
        {
            return;
        }

        var waiting = m_instance.m_downloadQueue.FirstOrDefault(q => ReferenceEquals(q.rawImage, rawImage));
        if (waiting != null)
        {
            m_instance.Cancel(waiting);
        }
    }

    public void Cancel(PhotoQueue item) => m_downloadQueue.Remove(item);

    /// <summary>Fetches the addresses ahead with five workers; the callback runs once when all are done.</summary>
    public static void CacheImages(string[]? urls, Action? callback)
    {
        var loader = Instance;
        if (urls == null || urls.Length == 0)
        {
            callback?.Invoke();
            return;
        }

        m_cacheImageCallback = callback;
        loader.m_cacheImageUrls = new Queue<string>[WorkerCount];
        for (var i = 0; i < WorkerCount; i++)
        {
            loader.m_cacheThreadFinish[i] = false;
            loader.m_cacheImageUrls[i] = new Queue<string>();
        }

        for (var i = 0; i < urls.Length; i++)
        {
            loader.m_cacheImageUrls[i % WorkerCount].Enqueue(urls[i]);
        }

        for (var k = 0; k < WorkerCount; k++)
        {
            loader.CacheWorkerAsync(k).Forget();
        }
    }

    /// <summary>Forgets the caches in memory and the instance (tests); files on disk stay.</summary>
    internal static void ResetForTests()
    {
        m_cachedTexture.Clear();
        localFileHashList = null;
        m_cacheImageCallback = null;
        m_instance = null;
        defaultPhoto = null;
        MaxPictureBytes = 4L << 20;
        MaxPicturePixels = 4096L * 4096L;
        RequestTimeoutSeconds = 30;
        Now = () => DateTime.Now;
    }

    /// <summary>The cache file name of an address: the MD5 of its UTF-8 bytes in upper-case hexadecimal (two addresses
    /// that differ only outside ASCII keep two files).</summary>
    public static string getName(string url) => Util.MD5(url, Encoding.UTF8);

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Why a picture is not decoded, or null: bytes that do not start as a PNG file does (its signature and header
    /// chunk; the decoder would otherwise take any format it knows, whose size no one checked), a PNG header whose width
    /// and height are not both 1 or more, or whose pixels number more than <see cref="MaxPicturePixels"/> (a small file
    /// can name a picture too large to hold).
    /// </summary>
    internal static string? CheckPixels(byte[] bytes)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature) || bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R')
        {
            return "the answer is not a PNG picture";
        }

        long width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
        long height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
        if (width < 1 || height < 1 || width * height > MaxPicturePixels)
        {
            return "the picture is " + width.ToString(CultureInfo.InvariantCulture) + " x " + height.ToString(CultureInfo.InvariantCulture) +
                   " pixels, more than " + MaxPicturePixels.ToString(CultureInfo.InvariantCulture);
        }

        return null;
    }

    public static string getPath(string url) => Path.Combine(CacheFolder, getName(url));

    protected override void Awake()
    {
        base.Awake();
        _init();
    }

    protected override void Update()
    {
        if (m_cacheImageCallback != null && m_cacheThreadFinish.All(done => done))
        {
            var callback = m_cacheImageCallback;
            m_cacheImageCallback = null;
            callback();
        }
    }

    private void _init()
    {
        if (m_isInit)
        {
            return;
        }

        m_isInit = true;
        Array.Fill(m_cacheThreadFinish, true);
        checkOldPhoto();
    }

    private static void checkOldPhoto()
    {
        if (localFileHashList != null)
        {
            return;
        }

        localFileHashList = new List<string>();
        try
        {
            Directory.CreateDirectory(CacheFolder);
            foreach (var file in Directory.EnumerateFiles(CacheFolder))
            {
                if ((Now() - File.GetLastAccessTime(file)).TotalDays > IMAGE_AGE)
                {
                    File.Delete(file);
                }
                else
                {
                    localFileHashList.Add(Path.GetFileName(file));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ImageLoader] The picture cache could not be read: " + ex.Message);
        }
    }

    private void Enqueue(PhotoQueue item) => m_downloadQueue.Add(item);

    private PhotoQueue? Dequeue()
    {
        if (m_downloadQueue.Count == 0)
        {
            return null;
        }

        var item = m_downloadQueue[0];
        m_downloadQueue.RemoveAt(0);
        return item;
    }

    private void doDisplay()
    {
        if (m_isDisplaying || m_downloadQueue.Count == 0)
        {
            return;
        }

        m_currentQueue = Dequeue();
        DisplayAsync(m_currentQueue!).Forget();
    }

    private async Task DisplayAsync(PhotoQueue request)
    {
        m_isDisplaying = true;
        var placeholder = request.useDefaultImage ? defaultPhoto : request.rawImage?.Sprite;
        var shown = false;
        try
        {
            if (request.rawImage != null)
            {
                if (!m_cachedTexture.ContainsKey(request.url))
                {
                    request.rawImage.Sprite = placeholder;
                    await FetchAsync(request.url);
                }

                if (m_cachedTexture.TryGetValue(request.url, out var texture) && texture != null)
                {
                    request.rawImage.Sprite = SpriteRegion.WholeTexture(texture, request.url);
                    request.rawImage.CornerRadius = request.roundedCorner > 0.01f
                        ? request.roundedCorner * Math.Min(request.rawImage.RectTransform.Size.X, request.rawImage.RectTransform.Size.Y)
                        : 0f;
                    shown = true;
                }
                else
                {
                    request.rawImage.Sprite = request.useDefaultImage ? defaultPhoto : placeholder;
                }
            }
        }
        finally
        {
            request.callback?.Invoke(shown);
            m_isDisplaying = false;
            m_currentQueue = null;
            doDisplay();
        }
    }

    private async Task CacheWorkerAsync(int worker)
    {
        var queue = m_cacheImageUrls[worker];
        while (queue.Count > 0)
        {
            var url = queue.Dequeue();
            if (string.IsNullOrEmpty(url) || m_cachedTexture.ContainsKey(url))
            {
                continue;
            }

            await FetchAsync(url);
        }

        m_cacheThreadFinish[worker] = true;
    }

    /// <summary>Puts the address's picture in memory: from the disk cache when it is there, else fetched and saved.</summary>
    private static async Task FetchAsync(string url)
    {
        var name = getName(url);
        if (localFileHashList!.Contains(name))
        {
            var local = loadLocalFile(url);
            if (local != null)
            {
                m_cachedTexture[url] = local;
                return;
            }
        }

        var receiver = new BoundedReceiver(MaxPictureBytes);
        using var request = new WebGetRequest(url, receiver) { TimeoutSeconds = RequestTimeoutSeconds };
        request.Send();
        await GameTask.WaitUntil(() => request.IsDone);
        if (!request.Succeeded)
        {
            Log.Warn("[ImageLoader] " + url + " : " + (receiver.Overflowed
                ? "the picture is larger than " + MaxPictureBytes.ToString(CultureInfo.InvariantCulture) + " bytes"
                : request.Error));
            return;
        }

        var bytes = receiver.GetData();
        if (CheckPixels(bytes) is { } refused)
        {
            Log.Warn("[ImageLoader] " + url + " : " + refused);
            return;
        }

        Texture texture;
        try
        {
            texture = GraphicsDevice.Current.LoadTexture(bytes, ".png", url);
        }
        catch (InvalidDataException ex)
        {
            Log.Warn("[ImageLoader] " + url + " : " + ex.Message);
            return;
        }

        if (!m_cachedTexture.ContainsKey(url))
        {
            saveFile(url, bytes);
            m_cachedTexture[url] = texture;
        }
    }

    private static Texture? loadLocalFile(string url)
    {
        try
        {
            var bytes = File.ReadAllBytes(getPath(url));
            if (CheckPixels(bytes) is { } refused)
            {
                Log.Warn("[ImageLoader] The cached picture of " + url + " is not used: " + refused);
                return null;
            }

            return GraphicsDevice.Current.LoadTexture(bytes, ".png", url);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn("[ImageLoader] The cached picture of " + url + " could not be read: " + ex.Message);
            return null;
        }
    }

    private static void saveFile(string url, byte[] encoded)
    {
        var name = getName(url);
        var path = getPath(url);
        if (localFileHashList!.Contains(name) || File.Exists(path))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.WriteAllBytes(path, encoded);
            localFileHashList.Add(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ImageLoader] The picture of " + url + " could not be kept: " + ex.Message);
        }
    }

    /// <summary>One display request: the widget, the address and how to show it.</summary>
    public sealed class PhotoQueue
    {
        public PhotoQueue(UiImage? rawimage, string url, float round, bool useDefaultImage, bool isPixelPerfect, Action<bool>? callback)
        {
            rawImage = rawimage;
            this.url = url;
            roundedCorner = round;
            this.useDefaultImage = useDefaultImage;
            this.isPixelPerfect = isPixelPerfect;
            this.callback = callback;
        }

#pragma warning disable IDE1006, CA1051 // fields kept as the loader documents them
        public readonly UiImage? rawImage;
        public readonly string url;
        public readonly bool useDefaultImage;
        public readonly float roundedCorner;
        public readonly bool isPixelPerfect;
        public readonly Action<bool>? callback;
#pragma warning restore IDE1006, CA1051
    }

    /// <summary>Keeps an answer in memory up to a bound; one byte more stops the transfer.</summary>
    private sealed class BoundedReceiver : DownloadReceiver
    {
        private readonly MemoryStream _body = new();
        private readonly long _limit;

        public BoundedReceiver(long limit)
            : base(16 * 1024) => _limit = limit;

        public bool Overflowed { get; private set; }

        public override bool ReceiveData(byte[] data, int dataLength)
        {
            if (_body.Length + dataLength > _limit)
            {
                Overflowed = true;
                return false;
            }

            _body.Write(data, 0, dataLength);
            return true;
        }

        public override byte[] GetData() => _body.ToArray();
    }
}
