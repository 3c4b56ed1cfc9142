/*
 * Requests come in as bus events or direct calls and end in Play, which takes a source from the
 * pool, sets it up and starts it; requests by key or sound type pass through PlayAsync first to
 * load the clip. A source in play stands in _activeSources and has a record in _meta, and
 * StopAndRelease removes both and hands the source back to the pool. Track changes write the two
 * track dictionaries, recompute the active sources and then go to the mixer. Awake builds the pool
 * and the provider, without which nothing plays. Release timers and fades run frame by frame
 * alongside, so they check their sources again as they go.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Events;

namespace tovask.Audio;

/// <summary>
/// The one audio player of the game: listens for the audio events on the bus and plays them on pooled sources on five
/// tracks (Master, Music, Sfx, UI, Voice), each with a switch and a volume; loads clips by key through its provider,
/// filters repeats within a short gap, releases one-shot sources when their clip has played out, and cross-fades
/// music. Owns the sound table. With a mixer settings asset it keeps the mixer and the stored snapshot in step. An
/// app-lifetime manager; every member runs on the main thread, timing in unscaled time.
/// Kept whole: playing, stopping, the track switches and volumes, the repeat filter and the cross-fades all work on the
/// same active sources and their per-source records, and the track states reach the mixer from the same place.
/// </summary>
#pragma warning disable IDE1006 // The settings keep the names they are configured with.
public sealed class AudioManager : PersistentSingleton<AudioManager>
{
    /// <summary>The slot machine's looping reel sound.</summary>
    public const string SpinSoundKey = "Sfx_sfx_engine_1";

    /// <summary>
    /// May be null: sources then get no output group unless the caller passes one, and the mixer
    /// and preference methods do nothing.
    /// </summary>
    public AudioMixerSettingsSO? mixerSettings;
    public int initialPoolSize = 16;
    public bool poolCanExpand = true;
    /// <summary>
    /// The gap used when a caller passes none; 0 or less turns the repeat filter off.
    /// </summary>
    public float defaultDebounceSeconds = 0.1f;
    /// <summary>
    /// The five default volumes are read once, in Awake, and clamped to 0 to 1 there; after that
    /// SetTrackVolume is the way to change a track.
    /// </summary>
    public float defaultMasterVolume = 1f;
    public float defaultMusicVolume = 1f;
    public float defaultSfxVolume = 1f;
    public float defaultUiVolume = 1f;
    public float defaultVoiceVolume = 1f;
    public ProviderKind providerKind = ProviderKind.Resources;
#pragma warning restore IDE1006

    private readonly Dictionary<AudioTrack, bool> _trackOn = new();
    private readonly Dictionary<AudioTrack, float> _trackVolume = new();
    /// <summary>
    /// Last accepted play time by the clip object's identity hash, in unscaled time. The map below
    /// does the same by the key's hash, so a play by key is checked against both.
    /// </summary>
    private readonly Dictionary<int, float> _lastPlayById = new(128);
    private readonly Dictionary<int, float> _lastPlayByKeyHash = new(128);
    private readonly List<AudioSource> _activeSources = new(64);
    /// <summary>
    /// A record lives from ConfigureSource to StopAndRelease. Its absence tells a fade that the
    /// source has already been released.
    /// </summary>
    private readonly Dictionary<AudioSource, SourceMeta> _meta = new(64);
    private readonly List<IDisposable> _subscriptions = new();
    private readonly SoundTable _table = new(SoundTable.SheetName);
    private AudioPool? _pool;
    /// <summary>
    /// Numbers each play, so that a release timer can tell its own play from a later one on the
    /// same pooled source.
    /// </summary>
    private int _playCounter;
    private bool _started;

    public AudioManager()
    {
        // Gives each track a state before Awake runs, so reads and changes work from construction
        // on.
        foreach (var track in AudioMixerSettingsSO.Tracks)
        {
            _trackOn[track] = true;
            _trackVolume[track] = 1f;
        }
    }

    /// <summary>How the manager is set up when it is created (the scene's settings); null keeps the defaults. Tests
    /// and the game's start-up set it before the first <see cref="PersistentSingleton{T}.Instance"/>.</summary>
    public static Action<AudioManager>? Configure { get; set; }

    public SoundTable Table => _table;

    public IAudioClipProvider? Provider { get; set; }

    public IReadOnlyList<AudioSource> ActiveSources => _activeSources;

    public AudioPool? Pool => _pool;

    /// <summary>The track and requested volume of a playing source.</summary>
    public SourceMeta? GetMeta(AudioSource source) => _meta.TryGetValue(source, out var m) ? m : null;

    public async Task<AudioSource?> PlayAsync(string? key, AudioTrack track = AudioTrack.Sfx, float volume = 1f, float pitch = 1f, bool loop = false,
        float? debounce = null, AudioMixerGroup? overrideGroup = null)
    {
        if (Provider == null)
        {
            return null;
        }

        // A null key counts as hash 0 in the repeat filter and is passed to the provider as an
        // empty string.
        var hash = key == null ? 0 : StringComparer.Ordinal.GetHashCode(key);
        var gap = debounce ?? defaultDebounceSeconds;
        // Checked and stamped before the load, so a second request for the key within the gap is
        // refused even while the first is still loading.
        if (!PassesDebounceKey(hash, gap))
        {
            return null;
        }

        var clip = await Provider.LoadClipAsync(track, key ?? string.Empty);
        // Play filters once more with the same gap, now by clip, which also catches one clip
        // requested under two different keys.
        return clip == null ? null : Play(clip, track, volume, pitch, loop, gap, overrideGroup);
    }

    public AudioSource? Play(SoundClip? clip, AudioTrack track = AudioTrack.Sfx, float volume = 1f, float pitch = 1f, bool loop = false,
        float? debounce = null, AudioMixerGroup? overrideGroup = null)
    {
        // The pool is null until Awake has run, so earlier requests give null.
        if (clip == null || clip.IsUnloaded || _pool == null)
        {
            return null;
        }

        if (!PassesDebounceClip(clip, debounce ?? defaultDebounceSeconds))
        {
            return null;
        }

        // The source still belongs to the pool: a one-shot is released when its time is up and may
        // then serve another play, so a caller should not count on it beyond that.
        var src = _pool.Get();
        var playId = ConfigureSource(src, clip, track, volume, pitch, loop, overrideGroup);
        StartPlayback(src, loop, playId, pitch);
        return src;
    }

    public void Stop(AudioSource? src) => StopAndRelease(src);

    public void StopAllOnTrack(AudioTrack track)
    {
        // Runs from the end because StopAndRelease and RemoveAt shorten the list during the walk;
        // entries for destroyed sources are dropped on the way.
        for (var i = _activeSources.Count - 1; i >= 0; i--)
        {
            var src = _activeSources[i];
            if (src.IsDestroyed)
            {
                _activeSources.RemoveAt(i);
                continue;
            }

            // Compares with the track the sound was started on, so Master matches only sounds
            // played on Master itself, unlike in ApplyTrackState.
            if (GetTrackOf(src) == track)
            {
                StopAndRelease(src);
            }
        }
    }

    public void StopTrack(AudioTrack track) => StopAllOnTrack(track);

    public void FreeTrack(AudioTrack track) => StopAllOnTrack(track);

    public void StopAll()
    {
        for (var i = _activeSources.Count - 1; i >= 0; i--)
        {
            // The index is checked against the current count because each stop removes an entry
            // from the list.
            if (i < _activeSources.Count && !_activeSources[i].IsDestroyed)
            {
                StopAndRelease(_activeSources[i]);
            }
        }
    }

    public void PauseTrack(AudioTrack track)
    {
        foreach (var src in _activeSources.Where(s => !s.IsDestroyed && GetTrackOf(s) == track).ToList())
        {
            src.Pause();
        }
    }

    public void PlayTrack(AudioTrack track)
    {
        foreach (var src in _activeSources.Where(s => !s.IsDestroyed && GetTrackOf(s) == track).ToList())
        {
            src.UnPause();
        }
    }

    public void SetTrackOn(AudioTrack track, bool on)
    {
        // The state is stored first, since both the active sources and the mixer snapshot are
        // computed from it. Sounds playing on a track switched off are muted, not stopped, so they
        // can be heard again when it is switched on.
        _trackOn[track] = on;
        ApplyTrackState(track);
        PushToMixerIfAny();
    }

    public void MuteTrack(AudioTrack track) => SetTrackOn(track, false);

    public void UnmuteTrack(AudioTrack track) => SetTrackOn(track, true);

    public bool IsTrackOn(AudioTrack track) => _trackOn.GetValueOrDefault(track, true);

    public void SetTrackVolume(AudioTrack track, float volume01)
    {
        _trackVolume[track] = Math.Clamp(volume01, 0f, 1f);
        ApplyTrackState(track);
        PushToMixerIfAny();
    }

    public float GetTrackVolume(AudioTrack track) => _trackVolume.GetValueOrDefault(track, 1f);

    /// <summary>Fades the music <paramref name="from"/> out while the music of <paramref name="toKey"/> fades in over
    /// <paramref name="duration"/> seconds; the old music plays on when the new one cannot be loaded.</summary>
    public async Task CrossfadeMusic(AudioSource? from, string toKey, float duration, float targetVolume = 1f)
    {
        // A gap of 0 keeps both repeat filters from refusing the new music, and it loops. The old
        // music is not touched until this load has succeeded.
        var to = await PlayAsync(toKey, AudioTrack.Music, targetVolume, 1f, true, 0f);
        if (to == null)
        {
            return;
        }

        await FadeRoutine(from, to, duration, targetVolume);
    }

    public void SetProvider(ProviderKind kind)
    {
        providerKind = kind;
        // Only Addressables selects the by-address provider; any other value gives the resources
        // one. Assigning providerKind alone after Awake changes nothing.
        Provider = kind == ProviderKind.Addressables ? new AddressablesClipProvider() : new ResourcesClipProvider();
    }

    public void SaveMixerToPrefs()
    {
        if (mixerSettings != null)
        {
            // Saves what the mixer reports, whereas SaveMixerSnapshot saves this manager's own
            // track states.
            mixerSettings.SaveToPrefs(mixerSettings.Read());
        }
    }

    public void LoadMixerFromPrefs()
    {
        if (mixerSettings != null && mixerSettings.LoadFromPrefs(out var s))
        {
            mixerSettings.Apply(s);
            // Brings the track states and the active sources into line with the restored mixer;
            // without it the next track change would push the old states back.
            SyncFromMixer();
        }
    }

    public void ResetMixerPrefs() => mixerSettings?.ResetPrefs();

    public void OnBusEvent(AudioEvents.PlaySfx e) => PlayOnTrack(AudioTrack.Sfx, e.clip, e.key, e.soundType, e.volume, e.pitch, e.loop);

    public void OnBusEvent(AudioEvents.PlayUI e) => PlayOnTrack(AudioTrack.UI, e.clip, e.key, e.soundType, e.volume, e.pitch, e.loop);

    public void OnBusEvent(AudioEvents.PlayVoice e) => PlayOnTrack(AudioTrack.Voice, e.clip, e.key, e.soundType, e.volume, e.pitch, e.loop);

    /// <summary>Has the music of <paramref name="soundType"/> synthesized ahead on a worker, for when it is first
    /// played (see <see cref="SoundLibrary.Prepare"/>); nothing when the table has no such row.</summary>
    public void PrepareMusic(SoundType soundType)
    {
        if (_table.Get(soundType) is { soundName.Length: > 0 } row)
        {
            SoundLibrary.Prepare(ResourcesClipProvider.PathOf(AudioTrack.Music, row.soundName));
        }
    }

    public void OnBusEvent(AudioEvents.PlayMusic e)
    {
        // Looked up by sound type, and used below only when the event brings neither a key nor a
        // usable clip.
        var tableKey = _table.Get(e.soundType)?.soundName;
        if (e.crossfadeSeconds > 0)
        {
            // Found before the new music starts, otherwise the search could return the new source.
            var from = GetFirstOnTrack(AudioTrack.Music);
            if (!string.IsNullOrEmpty(e.key))
            {
                CrossfadeMusic(from, e.key, e.crossfadeSeconds, e.volume).Forget();
            }
            else if (e.clip is { IsUnloaded: false })
            {
                // Starts at volume 0, so nothing is heard before the fade; FadeRoutine then
                // records the real target. If Play gives null, the fade ends at once and the old
                // music goes on.
                var to = Play(e.clip, AudioTrack.Music, 0f, e.pitch, true);
                FadeRoutine(from, to, e.crossfadeSeconds, e.volume).Forget();
            }
            else if (!string.IsNullOrEmpty(tableKey))
            {
                CrossfadeMusic(from, tableKey, e.crossfadeSeconds, e.volume).Forget();
            }

            return;
        }

        if (e.clip is { IsUnloaded: false })
        {
            Play(e.clip, AudioTrack.Music, e.volume, e.pitch, true);
        }
        else if (!string.IsNullOrEmpty(e.key))
        {
            PlayAsync(e.key, AudioTrack.Music, e.volume, e.pitch, true).Forget();
        }
        else if (!string.IsNullOrEmpty(tableKey))
        {
            PlayAsync(tableKey, AudioTrack.Music, e.volume, e.pitch, true).Forget();
        }
    }

    public void OnBusEvent(AudioEvents.StopAllOnTrack e) => StopAllOnTrack(e.track);

    public void OnBusEvent(AudioEvents.SetTrackOn e) => SetTrackOn(e.track, e.on);

    public void OnBusEvent(AudioEvents.SetTrackVolume e) => SetTrackVolume(e.track, e.volume01);

    protected override void Awake()
    {
        base.Awake();
        // Set-up runs once, and only if _enabled still holds after the base's Awake.
        if (!_enabled || _started)
        {
            return;
        }

        _started = true;
        // Must come before the steps below, which read the fields it may set: pool size, default
        // volumes, provider kind and mixer settings.
        Configure?.Invoke(this);
        try
        {
            _table.LoadDatas();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or FormatException)
        {
            // An unreadable table is logged and set-up goes on, so sounds requested by key or clip
            // can still play.
            Log.Error("[Audio] The sound table cannot be read: " + ex.Message);
        }

        _pool = new AudioPool(GameObject, initialPoolSize, poolCanExpand);
        _pool.WarmUp(initialPoolSize);
        // Written directly and not through SetTrackVolume, which would push to the mixer and, with
        // autoSaveOnChange, overwrite the stored snapshot before it is read below.
        _trackVolume[AudioTrack.Master] = Math.Clamp(defaultMasterVolume, 0f, 1f);
        _trackVolume[AudioTrack.Music] = Math.Clamp(defaultMusicVolume, 0f, 1f);
        _trackVolume[AudioTrack.Sfx] = Math.Clamp(defaultSfxVolume, 0f, 1f);
        _trackVolume[AudioTrack.UI] = Math.Clamp(defaultUiVolume, 0f, 1f);
        _trackVolume[AudioTrack.Voice] = Math.Clamp(defaultVoiceVolume, 0f, 1f);
        SetProvider(providerKind);
        if (mixerSettings is { autoLoadOnStart: true })
        {
            if (mixerSettings.LoadFromPrefs(out var s))
            {
                mixerSettings.Apply(s);
                SyncFromMixer();
            }
            else
            {
                // Nothing could be loaded, so the default states become the first stored snapshot.
                SaveMixerSnapshot();
            }
        }

        if (!AudioDevice.Current.IsAvailable)
        {
            AudioDevice.ReportSilence("[Audio] No sound device: the game plays silently.");
        }
    }

    protected override void OnEnable()
    {
        // Each subscription is kept so that OnDisable can dispose it; without that, enabling again
        // would leave two handlers and handle each event twice.
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.PlaySfx>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.PlayUI>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.PlayVoice>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.PlayMusic>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.StopAllOnTrack>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.SetTrackOn>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<AudioEvents.SetTrackVolume>(OnBusEvent));
    }

    protected override void OnDisable()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    private void PlayOnTrack(AudioTrack track, SoundClip? clip, string? key, SoundType soundType, float volume, float pitch, bool loop)
    {
        // A usable clip wins, then a key, then the table row of the sound type; an unloaded clip
        // falls through to the next choice. If none fits, nothing plays.
        if (clip is { IsUnloaded: false })
        {
            Play(clip, track, volume, pitch, loop);
        }
        else if (!string.IsNullOrEmpty(key))
        {
            PlayAsync(key, track, volume, pitch, loop).Forget();
        }
        else if (_table.Get(soundType) is { soundName.Length: > 0 } row)
        {
            PlayAsync(row.soundName, track, volume, pitch, loop).Forget();
        }
    }

    private int ConfigureSource(AudioSource src, SoundClip clip, AudioTrack track, float volume, float pitch, bool loop, AudioMixerGroup? overrideGroup)
    {
        // A pooled source may carry settings from an earlier play, so it is stopped and each
        // setting used here is written anew.
        src.Stop();
        src.Clip = clip;
        src.Loop = loop;
        src.Pitch = pitch;
        src.PlayOnEnable = false;
        src.Output = ChooseGroup(track, overrideGroup);
        // With Master at 0.5, the track at 0.8 and a requested volume of 0.5, the source plays at
        // 0.2. The record keeps the requested 0.5, so later track changes can recompute from it.
        src.Volume = EffectiveVolume(track) * volume;
        src.Mute = !EffectiveOn(track);
        var playId = ++_playCounter;
        _meta[src] = new SourceMeta(track, volume, playId);
        return playId;
    }

    private void StartPlayback(AudioSource src, bool loop, int playId, float pitch)
    {
        if (!_activeSources.Contains(src))
        {
            _activeSources.Add(src);
        }

        src.Play();
        if (!loop && src.Clip != null)
        {
            // A 2 second clip at pitch 2 is released after 1 second. The floor of 0.001 avoids a
            // division by zero or a negative time. Looping sources get no timer and play until
            // stopped.
            ReleaseAfter(src, (float)(src.Clip.Duration / Math.Max(0.001f, pitch)), playId).Forget();
        }
    }

    private async Task ReleaseAfter(AudioSource src, float seconds, int playId)
    {
        var t = 0f;
        while (true)
        {
            if (t >= seconds)
            {
                // A timer acts only for the play that started it: a source reused by a later play is left alone.
                if (_meta.TryGetValue(src, out var meta) && meta.PlayId == playId)
                {
                    StopAndRelease(src);
                }

                return;
            }

            if (src.IsDestroyed || IsDestroyedManager())
            {
                return;
            }

            // Unscaled time keeps the release on schedule when the game's time scale is changed or
            // 0.
            t += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame();
        }
    }

    private bool IsDestroyedManager() => ((Engine.Scene.Component)this).IsDestroyed;

    private void StopAndRelease(AudioSource? src)
    {
        if (src == null || src.IsDestroyed)
        {
            return;
        }

        src.Stop();
        // Removing the record also disarms this play's release timer, which looks for its play
        // number there.
        _meta.Remove(src);
        _pool?.Release(src);
        _activeSources.Remove(src);
    }

    private float EffectiveVolume(AudioTrack track) => GetTrackVolume(track) * GetTrackVolume(AudioTrack.Master);

    private bool EffectiveOn(AudioTrack track) => IsTrackOn(track) && IsTrackOn(AudioTrack.Master);

    private void ApplyTrackState(AudioTrack track)
    {
        for (var i = _activeSources.Count - 1; i >= 0; i--)
        {
            var src = _activeSources[i];
            if (src.IsDestroyed)
            {
                _activeSources.RemoveAt(i);
                continue;
            }

            // Master enters into each track's result, so a change to it recomputes all recorded
            // sources; another track touches only its own.
            if (!_meta.TryGetValue(src, out var meta) || (track != AudioTrack.Master && meta.Track != track))
            {
                continue;
            }

            src.Mute = !EffectiveOn(meta.Track);
            src.Volume = meta.BaseVolume * EffectiveVolume(meta.Track);
        }
    }

    private AudioMixerGroup? ChooseGroup(AudioTrack track, AudioMixerGroup? overrideGroup)
    {
        // The caller's group comes first, and then the track's own. UI falls back to the Sfx group
        // before the master group.
        if (overrideGroup != null)
        {
            return overrideGroup;
        }

        var s = mixerSettings;
        if (s == null)
        {
            return null;
        }

        return track switch
        {
            AudioTrack.Music => s.musicGroup ?? s.masterGroup,
            AudioTrack.Sfx => s.sfxGroup ?? s.masterGroup,
            AudioTrack.UI => s.uiGroup ?? s.sfxGroup ?? s.masterGroup,
            AudioTrack.Voice => s.voiceGroup ?? s.masterGroup,
            _ => s.masterGroup,
        };
    }

    private AudioTrack GetTrackOf(AudioSource src) => _meta.TryGetValue(src, out var m) ? m.Track : AudioTrack.Sfx;

    private AudioSource? GetFirstOnTrack(AudioTrack track) => _activeSources.FirstOrDefault(s => !s.IsDestroyed && GetTrackOf(s) == track);

    private bool PassesDebounceClip(SoundClip clip, float gap) => Passes(_lastPlayById, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(clip), gap);

    private bool PassesDebounceKey(int hash, float gap) => Passes(_lastPlayByKeyHash, hash, gap);

    private static bool Passes(Dictionary<int, float> map, int id, float gap)
    {
        if (gap <= 0)
        {
            return true;
        }

        var now = GameTime.UnscaledTime;
        // With a gap of 0.1 and a last play at 10.0, a request at 10.05 is refused and one at 10.2
        // passes. A refusal does not move the stored time, so steady repeats still get through
        // once per gap.
        if (map.TryGetValue(id, out var last) && now < last + gap)
        {
            return false;
        }

        map[id] = now;
        return true;
    }

    private async Task FadeRoutine(AudioSource? from, AudioSource? to, float duration, float targetVolume)
    {
        if (to == null)
        {
            return;
        }

        if (_meta.TryGetValue(to, out var meta))
        {
            // The source may have been started at volume 0, so the target is recorded as its base
            // volume; otherwise a track change after the fade would silence it.
            _meta[to] = meta with { BaseVolume = targetVolume };
        }

        to.Volume = 0f;
        var fromStart = from?.Volume ?? 0f;
        var t = 0f;
        // A duration of 0 or less skips the loop and goes straight to the final state, which also
        // avoids dividing by zero.
        while (t < duration)
        {
            t += GameTime.UnscaledDeltaTime;
            var a = Math.Clamp(t / duration, 0f, 1f);
            if (from is { IsDestroyed: false })
            {
                // From a start of 0.8, a quarter of the way through gives 0.6.
                from.Volume = fromStart + (a * (0f - fromStart));
            }

            if (!to.IsDestroyed)
            {
                // The track volume is read again each frame, so a change to Music or Master during
                // the fade is followed.
                to.Volume = a * (targetVolume * EffectiveVolume(AudioTrack.Music));
            }

            await GameTask.NextFrame();
        }

        // The old music may have been stopped during the fade; its record is then gone, and the
        // check avoids releasing it to the pool a second time.
        if (from is { IsDestroyed: false } && _meta.ContainsKey(from))
        {
            StopAndRelease(from);
        }

        if (!to.IsDestroyed)
        {
            to.Volume = targetVolume * EffectiveVolume(AudioTrack.Music);
        }
    }

    private AudioMixerSettingsSO.Snapshot BuildSnapshot()
    {
        var s = new AudioMixerSettingsSO.Snapshot();
        foreach (var track in AudioMixerSettingsSO.Tracks)
        {
            s.Set(track, GetTrackVolume(track), IsTrackOn(track));
        }

        return s;
    }

    private void PushToMixerIfAny()
    {
        // Covers both missing settings and settings without a mixer; in either case the change is
        // not saved to the preferences from here.
        if (mixerSettings?.mixer == null)
        {
            return;
        }

        var s = BuildSnapshot();
        mixerSettings.Apply(s);
        if (mixerSettings.autoSaveOnChange)
        {
            mixerSettings.SaveToPrefs(s);
        }
    }

    private void SaveMixerSnapshot() => mixerSettings?.SaveToPrefs(BuildSnapshot());

    private void SyncFromMixer()
    {
        if (mixerSettings?.mixer == null)
        {
            return;
        }

        var s = mixerSettings.Read();
        foreach (var track in AudioMixerSettingsSO.Tracks)
        {
            var (volume, on) = s.Get(track);
            _trackOn[track] = on;
            _trackVolume[track] = Math.Clamp(volume, 0f, 1f);
        }

        // A second pass, because each track's result also depends on Master: applied in the first
        // loop, it could be computed from a Master state not yet read.
        foreach (var track in AudioMixerSettingsSO.Tracks)
        {
            ApplyTrackState(track);
        }
    }
}
