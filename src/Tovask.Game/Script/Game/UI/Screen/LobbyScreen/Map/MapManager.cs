using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The lobby's background map: one object made from the map key of a chapter (or of its first stage) under
/// <see cref="BGParent"/>, replaced with a transition when the map changes (an iris through the transition camera's
/// storyboard overlay, a camera blend, or at once). Asking for the map already shown does nothing; a newer change
/// cancels the one before it. A map that cannot be loaded is asked for once more, then the default map is shown.
/// In the lobby it follows the selected chapter. A scene singleton; main thread.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    public enum TransitionType
    {
        Iris = 0,
        CameraBlend = 1,
        Instant = 2,
    }

    public const int TransitionPriority = 20;
    public const float IrisSeconds = 0.4f;
    public const int CameraBlendMilliseconds = 500;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? BGParent;
    public VirtualCamera? mainVCam;
    public VirtualCamera? transitionVCam;

    /// <summary>The map shown when a map cannot be loaded even the second time.</summary>
    public string defaultMapKey = "Map_Chapter_1";

    /// <summary>Whether the map follows the selected chapter (the lobby).</summary>
    public bool followSelectedChapter;

    public string mMapName = string.Empty;
    public string mBGMName = string.Empty;
    private StoryboardOverlay? _transitionStoryboard;
    private bool _init;
    private TaskCompletionSource<bool>? _initTcs;
    private CancellationTokenSource? _mapLoadingCts;
#pragma warning restore IDE1006

    private int _followedChapterId;

    private static UserDataRepository? _repo => GameContext.Repository;

    public bool IsInitialized => _init;

    public StoryboardOverlay? TransitionStoryboard => _transitionStoryboard;

    /// <summary>Keys asked of the asset manager, in order (tests read it).</summary>
    public List<string> LoadedKeys { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        _transitionStoryboard = transitionVCam?.Storyboard;
        SceneManager.SceneLoaded += _OnSceneLoaded;
    }

    protected override void Start()
    {
        base.Start();

        // The lobby's layer is made after its scene has loaded: it starts its first map itself.
        if (followSelectedChapter)
        {
            StartInitAsync().Forget();
        }
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= _OnSceneLoaded;
        _mapLoadingCts?.Cancel();
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Compared by id each frame (no allocation); the chapter row is looked up only when it changed.
        if (!followSelectedChapter || !_init || _repo?.stageInfo is not { } stageInfo || stageInfo.selectedChapterId == _followedChapterId)
        {
            return;
        }

        _followedChapterId = stageInfo.selectedChapterId;
        if (stageInfo.selectedChapter is not { } chapter)
        {
            return;
        }

        var key = MapKeyOf(chapter);
        if (key.Length > 0 && key != mMapName)
        {
            UpdateMapWithEffect(key, TransitionType.Iris).Forget();
        }
    }

    /// <summary>The map of a chapter: its own key, else that of its first stage.</summary>
    public static string MapKeyOf(ChapterData? chapter)
    {
        if (chapter == null)
        {
            return string.Empty;
        }

        if (!string.IsNullOrEmpty(chapter.map))
        {
            return chapter.map;
        }

        return ChapterProgressionService.GetStoryProgressionStages(chapter.id).FirstOrDefault()?.map ?? string.Empty;
    }

    public void _OnSceneLoaded(GameScene scene, LoadSceneMode mode)
    {
        if (!_init && _initTcs == null)
        {
            StartInitAsync().Forget();
        }
    }

    /// <summary>The first load, shared by every caller; done at once when already initialized.</summary>
    public Task StartInitAsync()
    {
        if (_init)
        {
            return Task.CompletedTask;
        }

        if (_initTcs == null)
        {
            _initTcs = new TaskCompletionSource<bool>();
            Init(_repo?.stageInfo?.selectedChapter).Forget();
        }

        return _initTcs.Task;
    }

    public async Task Init(ChapterData? chapterData, CancellationToken ct = default)
    {
        try
        {
            _followedChapterId = chapterData?.id ?? 0;
            await UpdateMapAsync(MapKeyOf(chapterData), ct);
        }
        finally
        {
            _init = true;
            _initTcs?.TrySetResult(true);
        }
    }

    public Task UpdateMapWithEffect(BattleStageData stageData, TransitionType effect = TransitionType.Instant) =>
        UpdateMapWithEffect(stageData?.map ?? string.Empty, effect);

    /// <summary>Changes the map with a transition; a change still running is cancelled first (logged once).</summary>
    public async Task UpdateMapWithEffect(string mapKey, TransitionType effect)
    {
        _mapLoadingCts?.Cancel();
        var cts = new CancellationTokenSource();
        _mapLoadingCts = cts;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, DestroyCancellationToken);
        try
        {
            await ExecuteTransition(mapKey, effect, linked.Token);
        }
        catch (OperationCanceledException)
        {
            Log.Info("[MapManager] 작업 취소됨");
        }
        finally
        {
            if (ReferenceEquals(_mapLoadingCts, cts))
            {
                _mapLoadingCts = null;
            }

            cts.Dispose();
        }
    }

    public async Task ExecuteTransition(string mapKey, TransitionType type, CancellationToken ct)
    {
        switch (type)
        {
            case TransitionType.Iris when _transitionStoryboard != null:
                SetTransitionPriority(TransitionPriority);
                await LerpStoryboardAlpha(0f, 1f, IrisSeconds, ct);
                await UpdateMapAsync(mapKey, ct);
                await LerpStoryboardAlpha(1f, 0f, IrisSeconds, ct);
                SetTransitionPriority(0);
                break;
            case TransitionType.CameraBlend:
                SetTransitionPriority(TransitionPriority);
                await UpdateMapAsync(mapKey, ct);
                await GameTask.Delay(CameraBlendMilliseconds / 1000.0, false, ct);
                SetTransitionPriority(0);
                break;
            default:
                await UpdateMapAsync(mapKey, ct);
                break;
        }
    }

    /// <summary>Fades the storyboard overlay from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="time"/> seconds of game time, ending exactly at <paramref name="end"/>.</summary>
    public async Task LerpStoryboardAlpha(float start, float end, float time, CancellationToken ct)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            ct.ThrowIfCancellationRequested();
            elapsed += GameTime.DeltaTime;
            if (_transitionStoryboard != null)
            {
                _transitionStoryboard.Alpha = start + ((end - start) * Math.Clamp(elapsed / time, 0f, 1f));
            }

            await GameTask.NextFrame(ct);
        }

        if (_transitionStoryboard != null)
        {
            _transitionStoryboard.Alpha = end;
        }
    }

    /// <summary>
    /// Shows the map of <paramref name="mapKey"/>: nothing for an empty key or the map shown. The old map goes first;
    /// a load that gives nothing is tried once more and then replaced by the default map, so the layer is never left
    /// empty because of one failed load.
    /// </summary>
    public async Task UpdateMapAsync(string mapKey, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(mapKey) || mapKey == mMapName)
        {
            return;
        }

        mMapName = mapKey;
        if (BGParent != null)
        {
            for (var i = BGParent.ChildCount - 1; i >= 0; i--)
            {
                GameObject.Destroy(BGParent.GetChild(i));
            }
        }

        var template = await Load(mapKey, ct) ?? await Load(mapKey, ct);
        if (template == null && !string.IsNullOrEmpty(defaultMapKey) && defaultMapKey != mapKey)
        {
            Log.Warn("[MapManager] The map " + mapKey + " could not be loaded; showing " + defaultMapKey + ".");
            template = await Load(defaultMapKey, ct);
        }

        ct.ThrowIfCancellationRequested();
        if (template != null && BGParent != null && mMapName == mapKey)
        {
            var map = template.Instantiate(BGParent);
            if (map.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchoredPosition = Vector2.Zero;
            }
        }
    }

    /// <summary>Plays the lobby music (the sound of the lobby music row, else <paramref name="bgm"/> itself) once per key.</summary>
    public void StartBGM(string? bgm)
    {
        if (string.IsNullOrEmpty(bgm) || bgm == mBGMName)
        {
            return;
        }

        mBGMName = bgm;
        tovask.Audio.AudioEvents.StopAllOnTrack.Trigger(tovask.Audio.AudioTrack.Music);
        var row = tovask.Audio.AudioManager.HasInstance ? tovask.Audio.AudioManager.Instance?.Table.Get(SoundType.lobbyBGM) : null;
        tovask.Audio.AudioEvents.PlayMusic.Trigger(!string.IsNullOrEmpty(row?.soundName) ? row!.soundName : bgm, 1f, 1f, 0f);
    }

    private async Task<ObjectTemplate?> Load(string key, CancellationToken ct)
    {
        LoadedKeys.Add(key);
        var template = await AddressablesManager.LoadAssetAsync<ObjectTemplate>(key, ct);
        return template;
    }

    private void SetTransitionPriority(int priority)
    {
        if (transitionVCam != null)
        {
            transitionVCam.Priority = priority;
        }
    }
}
