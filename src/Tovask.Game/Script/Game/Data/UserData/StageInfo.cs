using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The account's record of battle content: the selected chapter and the run in progress, if any. It owns the run,
/// stores itself under its own user-scoped key (at once, or debounced by one second of real time after shop
/// transactions) and reads the run back at load. Main thread only; one per account repository.
/// Kept as one class in two files (the battle requests apart): the start and end requests create, replace and clear the
/// same run and its delayed save, which this stored record owns.
/// </summary>
public partial class StageInfo : ServerData
{
    public const string DATA_KEY = "stageInfo";
    public const int DEFAULT_CHAPTER_ID = 401000001;
    public const double BattleSaveDebounceSeconds = 1.0;

    private bool _battleSavePending;
    private CancellationTokenSource? _battleSaveCTS;

    public StageInfo()
    {
        DataKey = DATA_KEY;
        StorageScope = LocalDataScope.User;
        IsSaveLocal = false;
    }

    /// <summary>Decides whether a store is skipped: by default while a tutorial group runs on the scene's tutorial
    /// screen (a game closed mid-group takes the run up where the group began); none stores always.</summary>
    public static Func<bool>? IsStoreSuppressed { get; set; } = IsTutorialRunning;

    /// <summary>True while the scene's tutorial screen runs a group.</summary>
    public static bool IsTutorialRunning() => GameContext.TutorialPresenter is { IsOnTutorial: true };

    public int selectedChapterId { get; private set; } = DEFAULT_CHAPTER_ID;

    public SlotBattleInfo? BattleInfo { get; private set; }

    public bool IsRequestBattleAPI { get; private set; }

    public bool IsBattleSavePending => _battleSavePending;

    /// <summary>How many times the record was written in this process (diagnostics and tests).</summary>
    public int StoreCount { get; private set; }

    public ChapterData? selectedChapter => GetSelectedMainChapter();

    public ChapterData? GetSelectedMainChapter() =>
        BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, selectedChapterId) as ChapterData;

    public void SetSelectedChapter(int chapterId) => selectedChapterId = chapterId;

    /// <summary>Keeps a run as the current one (disposing the previous) and stores the record at once.</summary>
    public void SetBattleInfo(SlotBattleInfo? run)
    {
        ReplaceRun(run);
        Save();
    }

    public void ClearBattleInfo() => SetBattleInfo(null);

    /// <summary>
    /// Takes up again the chapter run the server holds open when this device's saved run could not be read back: the
    /// same run (its key, chapter and risk level, as the server recorded them) from the chapter's first stage, so the
    /// run is kept rather than abandoned. False (nothing changes) when a run is held or the chapter is unknown.
    /// </summary>
    public bool TakeUpServerRun(string battleKey, int chapterId, int riskLevel)
    {
        var chapter = BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, chapterId);
        if (BattleInfo != null || string.IsNullOrEmpty(battleKey) || chapter == null)
        {
            return false;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "[StageInfo] The saved run could not be read back; the run the server holds open (key {0}, chapter {1}, risk level {2}) is taken up again from its first stage.",
            SlotBattleInfo.MaskBattleKey(battleKey), chapterId, riskLevel));
        SetBattleInfo(riskLevel > 0 ? new SlotBattleInfo(battleKey, chapter, riskLevel) : new SlotBattleInfo(battleKey, chapter));
        return true;
    }

    /// <summary>Disposes and drops the run without storing the record (the repository is being released).</summary>
    public void ReleaseBattleInfo() => ReplaceRun(null);

    public override void Save()
    {
        _battleSavePending = false;
        CancelBattleSaveDelay();
        Store();
    }

    /// <summary>Asks for a save one second of real time from now; later requests move it, an immediate save cancels it.</summary>
    public void RequestBattleSave()
    {
        if (BattleInfo == null)
        {
            return;
        }

        _battleSavePending = true;
        CancelBattleSaveDelay();
        var source = new CancellationTokenSource();
        _battleSaveCTS = source;
        DelayedStoreAsync(source).Forget();
    }

    public void FlushPendingBattleSave()
    {
        if (_battleSavePending)
        {
            Save();
        }
    }

    public void CancelPendingBattleSave()
    {
        _battleSavePending = false;
        CancelBattleSaveDelay();
    }

    public void CancelBattleSaveDelay()
    {
        var source = _battleSaveCTS;
        if (source == null)
        {
            return;
        }

        _battleSaveCTS = null;
        source.Cancel();
    }

    public override void Dispose()
    {
        _battleSavePending = false;
        CancelBattleSaveDelay();
        base.Dispose();
    }

    public override JObject ExportJson()
    {
        var record = new JObject { ["selectedChapterId"] = selectedChapterId };
        if (BattleInfo != null)
        {
            record["battleInfo"] = BattleInfo.ExportJson();
        }

        return record;
    }

    /// <summary>Load from the device: a run document with a battle key replaces the current run.</summary>
    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        var document = RunJson.Object(data, "battleInfo");
        if (document != null && JsonValues.ReadString(document, "battleKey") is { Length: > 0 })
        {
            RebuildRun(document);
        }

        selectedChapterId = ValidChapterId(RunJson.Int(data, "selectedChapterId", DEFAULT_CHAPTER_ID));
        return true;
    }

    /// <summary>Merge: a run document replaces the current run without a key test; a chapter id present is taken.</summary>
    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        var document = RunJson.Object(data, "battleInfo");
        if (document != null)
        {
            RebuildRun(document);
        }

        if (JsonValues.ReadInt(data, "selectedChapterId") is { } chapterId)
        {
            selectedChapterId = ValidChapterId(chapterId);
        }

        return true;
    }

    private static int ValidChapterId(int chapterId) =>
        BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, chapterId) != null ? chapterId : DEFAULT_CHAPTER_ID;

    /// <summary>
    /// Rebuilds the run from its document. A run whose saved stage no longer exists cannot be played or saved again:
    /// it is ended here, with a log line, and the account is not touched.
    /// </summary>
    private void RebuildRun(JObject document)
    {
        var run = new SlotBattleInfo(document);
        if (run.stageData == null)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[Resume] Saved stage no longer exists; the run is ended. Stage:{0}, Key:{1}",
                RunJson.Int(document, "stageId"), SlotBattleInfo.MaskBattleKey(run.battleKey)));
            run.Dispose();
            ReplaceRun(null);
            return;
        }

        ReplaceRun(run);
    }

    private void ReplaceRun(SlotBattleInfo? run)
    {
        if (BattleInfo != null && !ReferenceEquals(BattleInfo, run))
        {
            BattleInfo.OwnerRecord = null;
            BattleInfo.Dispose();
        }

        BattleInfo = run;
        if (run != null)
        {
            run.OwnerRecord = this;
        }
    }

    private void Store()
    {
        if (IsStoreSuppressed?.Invoke() == true)
        {
            return;
        }

        StoreCount++;
        LocalStorageCodec.Save(LocalStorageKey, _writeJson ??= WriteJson);
    }

    // The writer of the record, made once: the run is stored after every turn.
    private Action<Newtonsoft.Json.JsonWriter>? _writeJson;

    /// <summary>Writes the record of <see cref="ExportJson"/>, the same text, the run without building its document first.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("selectedChapterId");
        writer.WriteValue(selectedChapterId);
        if (BattleInfo != null)
        {
            writer.WritePropertyName("battleInfo");
            BattleInfo.WriteJson(writer);
        }

        writer.WriteEndObject();
    }

    private async Task DelayedStoreAsync(CancellationTokenSource source)
    {
        try
        {
            await GameTask.Delay(BattleSaveDebounceSeconds, unscaled: true, source.Token);
            if (!ReferenceEquals(_battleSaveCTS, source))
            {
                return;
            }

            _battleSaveCTS = null;
            _battleSavePending = false;
            Store();
        }
        catch (OperationCanceledException)
        {
            // A later change or an immediate save took over; that one stores the run.
        }
        finally
        {
            source.Dispose();
        }
    }
}
