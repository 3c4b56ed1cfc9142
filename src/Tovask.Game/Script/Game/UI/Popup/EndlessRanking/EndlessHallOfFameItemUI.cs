/*
 * Holds one player's profile, rank record and place number, set together by ShowUI(profile,
 * period, rank) before the plain ShowUI, and read back when _DrawContents paints the slot. HideUI
 * drops all three, so a hidden slot no longer answers for its last player.
 */
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One of the leaderboard's top places: the player's character drawn large (illustration and figure), the floor and
/// progress, and the name shown as written. The slot's place shows its rank. Main thread.
/// </summary>
public class EndlessHallOfFameItemUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public AddressableTexture? fullIllustration;
    public CharacterModelUI? characterModel;
    public EndlessProgressUI? progress;
    public Label? nicknameText;
#pragma warning restore IDE1006, CA1051

    private IUserProfile? _profile;
    private UserRankData? _rankData;

    public int BoundRank { get; private set; }

    public int BoundCharacterId => _rankData?.characterId ?? 0;

    public string BoundUserId => _profile?.userId ?? string.Empty;

    public void ShowUI(IUserProfile? profile, RankingPeriod period, int rank)
    {
        _profile = profile;
        _rankData = profile.GetRankInfo(EndlessRankSectionUI.Type, period);
        BoundRank = rank;
        ShowUI();
    }

    public override void HideUI()
    {
        _profile = null;
        _rankData = null;
        BoundRank = 0;
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        EndlessRankListItemUI.ShowName(nicknameText, _profile);
        // Without a record the progress is drawn as not taking part, which gives "-", "0%" and an
        // empty bar.
        if (_rankData == null)
        {
            progress?.ShowUI(false, 0, 0);
        }
        else
        {
            // A record with rank 0 also counts as not taking part, and the resolver then ignores
            // its stage and progress.
            progress?.ShowUI(_rankData.rank > 0, _rankData.lastClearStageId, _rankData.stageProgress);
        }

        if (RankingCharacterAssetResolver.TryResolve(BoundCharacterId, out var asset))
        {
            if (fullIllustration != null)
            {
                fullIllustration.GameObject.SetActive(true);
                fullIllustration.spriteName = asset.IllustrationKey;
            }

            characterModel?.ShowUI(new CharacterModelUI.ModelData(asset.ModelKey, asset.SkinKey), string.Empty);
            return;
        }

        // When no art resolves, both pictures are cleared and hidden, as the slot may still carry
        // those of the player drawn before.
        if (fullIllustration != null)
        {
            fullIllustration.spriteName = string.Empty;
            fullIllustration.GameObject.SetActive(false);
        }

        characterModel?.HideUI();
    }
}
