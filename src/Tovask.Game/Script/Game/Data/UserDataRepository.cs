using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The one account repository of the process: a container or record per kind of account data, the full replace and
/// merge of every server answer's changed data, the locally saved part ("SaveData" blob and the records with their own
/// keys) per environment and player, and the storage binding through the sign-in steps (preview, pending, confirmed).
/// A member that fails to read is logged and the others are still applied; a stored blob that did not load cleanly is
/// never overwritten until a full server replace has restored the account. User data is saved only while the sign-in
/// is confirmed. Main thread only; created once by the game context, members rebuilt by every reset.
/// </summary>
public sealed class UserDataRepository : ServerDataRepository
{
    private static readonly string[] GrowthDataKeys =
    {
        AccountInfo.DATA_KEY, WealthContainer.CONTAINER_KEY, PlayResourceContainer.CONTAINER_KEY, ItemContainer.CONTAINER_KEY,
        CharacterContainer.CONTAINER_KEY, StageItemContainer.CONTAINER_KEY, LaboContainer.CONTAINER_KEY,
    };

    private bool _blobLoadFailed;

    public UserDataRepository()
    {
        accountInfo = new AccountInfo();
        gameOptionInfo = new GameOptionInfo();
    }

    public AccountInfo accountInfo { get; private set; }

    public CharacterContainer characterContainer { get; private set; } = null!;

    public ItemContainer itemContainer { get; private set; } = null!;

    public StageItemContainer stageItemContainer { get; private set; } = null!;

    public LaboContainer laboContainer { get; private set; } = null!;

    public ChapterContainer chapterContainer { get; private set; } = null!;

    public AutoRewardState autoRewardState { get; private set; } = null!;

    public WealthContainer wealth { get; private set; } = null!;

    public PlayResourceContainer playResource { get; private set; } = null!;

    public ProductContainer productContainer { get; private set; } = null!;

    public QuestContainer questContainer { get; private set; } = null!;

    public PassContainer passContainer { get; private set; } = null!;

    public AccountBenefitContainer accountBenefitContainer { get; private set; } = null!;

    public MailContainer mailContainer { get; private set; } = null!;

    public TutorialContainer tutorialContainer { get; private set; } = null!;

    public FormationContainer formationContainer { get; private set; } = null!;

    public NoticeContainer noticeContainer { get; private set; } = null!;

    /// <summary>The master level over the owned characters; rebuilt with the members.</summary>
    public MasterLevelService masterLevelService { get; private set; } = null!;

    /// <summary>The selected chapter and the battle run in progress.</summary>
    public StageInfo stageInfo { get; private set; } = null!;

    /// <summary>The device's settings; built once with the repository and never rebuilt.</summary>
    public GameOptionInfo gameOptionInfo { get; }

    /// <summary>How many times the user data was written in this process (diagnostics).</summary>
    public int UserDataSaveCount { get; private set; }

    /// <summary>Whether the stored blob failed to load cleanly, so saves leave it as it is.</summary>
    public bool IsBlobLoadFailed => _blobLoadFailed;

    /// <summary>Full replace of the members the data names.</summary>
    public override void ImportJson(JObject? data, bool isLocalData) => Apply(data, isLocalData, replace: true);

    /// <summary>Merge of the members the data names; saves once when a locally saved member changed.</summary>
    public override void UpdateJson(JObject? data, bool isLocalData) => Apply(data, isLocalData, replace: false);

    public bool ShouldRefreshGrowthRedDots(JObject? data) =>
        data != null && GrowthDataKeys.Any(key => data.ContainsKey(key));

    /// <summary>Saves the device's settings and the confirmed player's data, committed to disk as one transaction.</summary>
    public override void Save()
    {
        using var batch = KeyValueStore.Batch();
        gameOptionInfo.Save();
        if (LocalStorageContext.IsAuthenticated)
        {
            SaveUserDataInternal();
        }
    }

    public override void Load() => LoadUserDataInternal();

    public void LoadDeviceData() => gameOptionInfo.Load();

    public void SettingLoad() => LoadDeviceData();

    public void LoadPreviewUserData(string? environmentKey, string? fallbackUserId = null)
    {
        LocalStorageContext.BindEnvironment(environmentKey);
        ResetMembers();
        if (!LocalStorageContext.BindPreviewUser())
        {
            if (string.IsNullOrEmpty(fallbackUserId) || !LocalStorageContext.BindPreviewUser(fallbackUserId))
            {
                return;
            }

            CopyLegacyKeys(fallbackUserId);
        }

        LoadUserDataInternal();
    }

    public bool BindAuthenticatedUser(string? firebaseUserId)
    {
        if (!LocalStorageContext.HasEnvironment || string.IsNullOrEmpty(firebaseUserId))
        {
            return false;
        }

        if (LocalStorageContext.BeginAuthentication(firebaseUserId))
        {
            ResetMembers();
            CopyLegacyKeys(firebaseUserId);
            LoadUserDataInternal();
        }
        else if (!Inited)
        {
            Init();
            LoadUserDataInternal();
        }

        formationContainer.EnsureValidFormationState();
        return true;
    }

    public bool ConfirmAuthenticatedUser()
    {
        if (!LocalStorageContext.ConfirmAuthentication())
        {
            return false;
        }

        SaveBoundUserData();
        KeyValueStore.Commit();
        return true;
    }

    public void CancelPendingAuthentication()
    {
        if (!LocalStorageContext.CancelPendingAuthentication())
        {
            return;
        }

        ResetMembers();
        if (LocalStorageContext.HasBoundUser)
        {
            LoadUserDataInternal();
        }
    }

    public void EnterPreviewState() => LocalStorageContext.EnterPreviewState();

    public void SaveBoundUserData()
    {
        if (LocalStorageContext.IsAuthenticated)
        {
            using var batch = KeyValueStore.Batch();
            SaveUserDataInternal();
        }
    }

    public void ResetUserRuntime() => ResetMembers();

    public override void Release()
    {
        accountBenefitContainer?.Clear();
        formationContainer?.Dispose();
        stageInfo?.ReleaseBattleInfo();
        stageInfo?.Dispose();
        masterLevelService?.Dispose();
        base.Release();
    }

    protected override void _Init()
    {
        accountInfo = Register(new AccountInfo());
        formationContainer = new FormationContainer();
        characterContainer = Register(new CharacterContainer());
        masterLevelService = new MasterLevelService(characterContainer);
        itemContainer = Register(new ItemContainer());
        stageItemContainer = Register(new StageItemContainer());
        laboContainer = Register(new LaboContainer());
        chapterContainer = Register(new ChapterContainer());
        autoRewardState = Register(new AutoRewardState());
        wealth = Register(new WealthContainer());
        playResource = Register(new PlayResourceContainer());
        productContainer = Register(new ProductContainer());
        questContainer = Register(new QuestContainer());
        passContainer = Register(new PassContainer());
        accountBenefitContainer = Register(new AccountBenefitContainer());
        mailContainer = Register(new MailContainer());
        noticeContainer = new NoticeContainer();
        stageInfo = new StageInfo();
        tutorialContainer = Register(new TutorialContainer());
        _blobLoadFailed = false;
    }

    private T Register<T>(T member)
        where T : ServerData
    {
        DataDict.Add(member.DataKey!, member);
        return member;
    }

    private void ResetMembers()
    {
        if (Inited)
        {
            Release();
        }
        else
        {
            Init();
        }
    }

    private void Apply(JObject? data, bool isLocalData, bool replace)
    {
        if (data == null)
        {
            return;
        }

        var changedSaved = false;
        var failed = false;
        foreach (var member in DataDict.Values.ToList())
        {
            if (isLocalData && !member.IsSaveLocal)
            {
                continue;
            }

            try
            {
                var part = member.NormalizeData(data);
                if (part == null)
                {
                    continue;
                }

                var applied = replace ? member.ImportJson(part) : member.UpdateJson(part);
                if (member is IImportErrorSource source && source.LastImportErrorCount > 0)
                {
                    failed = true;
                }

                changedSaved |= applied && member.IsSaveLocal;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                failed = true;
                Log.Warn("[UserDataRepository] " + (isLocalData ? "Local" : "Server") + " data of " + member.DataKey +
                         " could not be applied: " + ex.Message);
            }
        }

        if (isLocalData)
        {
            _blobLoadFailed |= failed;
            return;
        }

        if (replace && !failed)
        {
            // A clean full replace from the server restores what a failed load could not.
            _blobLoadFailed = false;
        }

        if (!replace && changedSaved)
        {
            Save();
        }
    }

    private void SaveUserDataInternal()
    {
        if (!LocalStorageContext.HasBoundUser)
        {
            return;
        }

        UserDataSaveCount++;
        formationContainer.EnsureValidFormationState();
        accountInfo.Save();
        formationContainer.Save();
        stageInfo.Save();
        if (_blobLoadFailed)
        {
            Log.Warn("[UserDataRepository] The stored account blob did not load cleanly; it is kept as it is. StorageKey:" + LocalStorageKey);
            return;
        }

        var key = LocalStorageKey;
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        // The blocks are written as they write themselves, straight to the stored form: the same text as the export's.
        LocalStorageCodec.Set(key, _writeBlob ??= WriteExportJson);
    }

    // The writer of the saved blob, made once.
    private Action<Newtonsoft.Json.JsonWriter>? _writeBlob;

    private void LoadUserDataInternal()
    {
        if (!LocalStorageContext.HasBoundUser)
        {
            return;
        }

        accountInfo.Load();
        formationContainer.Load();
        stageInfo.Load();
        LoadBlob();
        formationContainer.EnsureValidFormationState();
    }

    private void LoadBlob()
    {
        var key = LocalStorageKey;
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        var stored = KeyValueStore.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }

        JObject blob;
        try
        {
            blob = LocalStorageCodec.Decode(stored);
        }
        catch (Exception ex) when (ex is FormatException or JsonException or ArgumentException or System.Text.DecoderFallbackException)
        {
            _blobLoadFailed = true;
            KeepUnreadableBlob(key, stored, ex.Message);
            return;
        }

        ImportJson(blob, true);
    }

    // The blob that did not load is kept aside as every other unreadable value is; the blob itself stays until the
    // server restores the account.
    private static void KeepUnreadableBlob(string key, string stored, string error)
    {
        Log.Error("[LocalStorage] Repository load failed. StorageKey:" + key + ", Error:" + error + "; the value is kept as " + key +
                  LocalStorageCodec.UnreadableSuffix + ".");
        KeyValueStore.SetString(key + LocalStorageCodec.UnreadableSuffix, stored);
        KeyValueStore.Commit();
    }

    private void CopyLegacyKeys(string userId) =>
        LocalStorageContext.CopyLegacyKeys(
            userId,
            LocalStorageContext.GetStorageKey(AccountInfo.DATA_KEY, LocalDataScope.User),
            LocalStorageContext.GetStorageKey(LocalStorageContext.LegacyStageInfoKey, LocalDataScope.User),
            LocalStorageKey);
}
