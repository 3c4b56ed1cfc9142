using tovask.Engine;

namespace tovask;

/// <summary>
/// The account's copy in the back end's cloud-save slot: saving the whole repository there (after the local save),
/// loading it back into the containers that are kept on the device (the server's own account data always stays as the
/// server answered it), unlinking a sign-in provider and the time of the last cloud save. The text is the local saves'
/// form (Base64 of the exported JSON). Only sizes and outcomes are logged. Main thread.
/// </summary>
public sealed partial class GameContext
{
    public const string LoadCloudLoadingKey = "LoadCloud";
    public const string SaveCloudLoadingKey = "SaveCloud";
    public const string UnlinkLoadingKey = "Unlink";
    public const string LastSaveTimeLoadingKey = "GetLastSaveTime";

    /// <summary>Reads the cloud save into the device-kept containers; uploads the local data when none is stored.</summary>
    public async Task<FirebaseCloudSaveManager.LoadResult> LoadCloudData()
    {
        var manager = FirebaseManager.HasInstance ? FirebaseManager.Instance!.CloudSaveManager : null;
        if (manager == null)
        {
            return new FirebaseCloudSaveManager.LoadResult(false, null);
        }

        Log.Info("[CloudSave] 클라우드 데이터 로드 시도...");
        LoadingIndicator.Show(LoadCloudLoadingKey);
        var result = await manager.LoadJsonAsync();
        if (result.success && string.IsNullOrEmpty(result.jsonString))
        {
            Log.Info("[CloudSave] 클라우드 데이터 없음. 현재 로컬 데이터를 업로드합니다.");
            await SaveCloudData();
        }
        else if (result.success)
        {
            var data = LocalStorageCodec.Decode(result.jsonString!);
            Log.Info("[CloudSave] loadData : " + result.jsonString!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters read.");
            gameDataRepository.ImportJson(data, isLocalData: true);
        }

        LoadingIndicator.Hide(LoadCloudLoadingKey);
        return result;
    }

    /// <summary>Saves the repository locally, then to the cloud; false while signed out or when the back end refused it.</summary>
    public async Task<bool> SaveCloudData()
    {
        gameDataRepository.Save();
        var manager = FirebaseManager.HasInstance ? FirebaseManager.Instance!.CloudSaveManager : null;
        if (manager == null || !LoginManager.HasInstance || LoginManager.Instance is not { IsLogin: true })
        {
            return false;
        }

        LoadingIndicator.Show(SaveCloudLoadingKey);
        var saved = await manager.SaveJsonAsync(LocalStorageCodec.Encode(gameDataRepository.ExportJson()));
        LoadingIndicator.Hide(SaveCloudLoadingKey);
        return saved;
    }

    public async Task<bool> UnlinkProviderAsync(string providerId)
    {
        LoadingIndicator.Show(UnlinkLoadingKey);
        var unlinked = FirebaseManager.HasInstance && await FirebaseManager.Instance!.UnlinkProviderAsync(providerId);
        LoadingIndicator.Hide(UnlinkLoadingKey);
        return unlinked;
    }

    public async Task<DateTime> GetLastSaveTimeAsync()
    {
        var manager = FirebaseManager.HasInstance ? FirebaseManager.Instance!.CloudSaveManager : null;
        if (manager == null)
        {
            return DateTime.MinValue;
        }

        LoadingIndicator.Show(LastSaveTimeLoadingKey);
        var time = await manager.GetLastSaveTimeAsync();
        LoadingIndicator.Hide(LastSaveTimeLoadingKey);
        return time;
    }
}
