using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One row of a leaderboard: the player's character icon, rank badge, floor and progress, and name. The name is what
/// the player typed and is shown as written, never read as mark-up. Main thread.
/// </summary>
public class EndlessRankListItemUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public AddressableImage? characterIcon;
    public EndlessRankBadgeUI? rankBadge;
    public EndlessProgressUI? progress;
    public Label? nicknameText;
#pragma warning restore IDE1006, CA1051

    private IUserProfile? _profile;
    private UserRankData? _rankData;

    public string BoundUserId => _profile?.userId ?? string.Empty;

    public int BoundCharacterId => _rankData?.characterId ?? 0;

    public int BoundRank => _rankData?.rank ?? 0;

    public void ShowUI(IUserProfile? profile, RankingPeriod period)
    {
        _profile = profile;
        _rankData = profile.GetRankInfo(EndlessRankSectionUI.Type, period);
        ShowUI();
    }

    public override void HideUI()
    {
        _profile = null;
        _rankData = null;
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        var participating = _rankData is { rank: > 0 };
        ShowName(nicknameText, _profile);
        rankBadge?.ShowUI(participating, _rankData?.rank ?? 0);
        progress?.ShowUI(participating, _rankData?.lastClearStageId ?? 0, _rankData?.stageProgress ?? 0);
        if (characterIcon != null)
        {
            var resolved = RankingCharacterAssetResolver.TryResolve(BoundCharacterId, out var asset);
            characterIcon.GameObject.SetActive(resolved);
            if (resolved)
            {
                characterIcon.SetAtlasSprite(UISpriteAtlas.IconAtlas, asset.IconKey);
            }
        }
    }

    /// <summary>Writes a ranked player's name on a label as plain text: tags in it are shown, never applied.</summary>
    public static void ShowName(Label? label, IUserProfile? profile)
    {
        if (label == null)
        {
            return;
        }

        label.Markup = false;
        label.Text = profile.RankingDisplayName();
    }
}
