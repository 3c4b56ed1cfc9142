using tovask.Engine;
using tovask.Engine.Rendering;

namespace tovask;

/// <summary>
/// The scene initializer of the battle scene: starts the stage of the account's current battle run and, at the same
/// time, loads the illustration of the player's character, so that it is there when the battle shows it (the
/// character burst toast). It holds that texture's reference while the scene lives and gives it back when the scene is
/// torn down. Main thread; lives with the battle scene.
/// </summary>
public class BattleInitializer : SceneInitializerBase
{
    private string? _preloadedCharacterIllustKey;
    private bool _hasPreloadedCharacterIllustRef;

    /// <summary>The illustration key this initializer holds a reference on, or none.</summary>
    public string? PreloadedCharacterIllustKey => _hasPreloadedCharacterIllustRef ? _preloadedCharacterIllustKey : null;

    public override async Task OnInitializeAsync()
    {
        var token = DestroyCancellationToken;
        var battle = GameContext.Repository?.stageInfo?.BattleInfo;
        var stage = StageManager.HasInstance ? StageManager.Instance : null;
        var preload = PreloadCharacterIllustAsync(battle, token);
        var init = stage != null ? stage.InitStage(battle, token) : Task.CompletedTask;
        await Task.WhenAll(init, preload);
        if (stage != null && !token.IsCancellationRequested)
        {
            stage.StageStart();
        }
    }

    /// <summary>The illustration key of the battle's player character: its row's, else the formation snapshot's
    /// character's; none without either. Keys that are not plain names (paths) are not loaded.</summary>
    public static string? CharacterIllustKey(SlotBattleInfo? battle)
    {
        string? key = null;
        if (battle?.Player?.characterVM?.Data is { } row)
        {
            key = row.illust;
        }
        else if (battle?.FormationSnapshot is { characterId: > 0 } formation)
        {
            key = TableBootstrap.GetCharacter(formation.characterId)?.illust;
        }

        return AssetKeyGuard.IsPlainKey(key) ? key : null;
    }

    public async Task PreloadCharacterIllustAsync(SlotBattleInfo? battle, CancellationToken token)
    {
        var key = CharacterIllustKey(battle);
        if (string.IsNullOrEmpty(key) || AddressablesManager.Instance == null || !AddressablesManager.CanLoadAs<Texture>(key))
        {
            // No illustration of that name in the content: nothing to hold, and no failed load to report.
            return;
        }

        Texture? texture;
        try
        {
            texture = await AddressablesManager.LoadAssetAsync<Texture>(key, token);
        }
        catch (OperationCanceledException)
        {
            texture = null;
        }

        if (texture == null)
        {
            return;
        }

        if (IsDestroyed || token.IsCancellationRequested)
        {
            AddressablesManager.ReleaseAsset(key, 0f);
            return;
        }

        _preloadedCharacterIllustKey = key;
        _hasPreloadedCharacterIllustRef = true;
    }

    public void ReleasePreloadedCharacterIllust()
    {
        if (!_hasPreloadedCharacterIllustRef || string.IsNullOrEmpty(_preloadedCharacterIllustKey))
        {
            return;
        }

        AddressablesManager.ReleaseAsset(_preloadedCharacterIllustKey, 0f);
        _preloadedCharacterIllustKey = null;
        _hasPreloadedCharacterIllustRef = false;
    }

    protected override void OnDestroy()
    {
        ReleasePreloadedCharacterIllust();
        base.OnDestroy();
    }
}
