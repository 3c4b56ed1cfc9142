/*
 * Registers a build function with the asset system for each quest-related popup and for the pass
 * banner. RegisterAll starts with the shared widget looks, then hands each popup type to Register,
 * which derives the asset key from it. The banner has a key of its own, so it is checked and
 * registered directly. No popup is built at this point, only its builder stored.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>Registers the templates of the quest, achievement, beginner quest, pass and auto reward popups
/// (idempotent); each look lives in its own builder. Main thread.</summary>
public static class QuestLooks
{
    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        Register(UIPopupTypes.QuestPopup, () => UIPopup_QuestPopup.Build().GameObject);
        Register(UIPopupTypes.AchievementPopup, () => UIPopup_AchievementPopup.Build().GameObject);
        Register(UIPopupTypes.BeginnerQuestPopup, () => UIPopup_BeginnerQuestPopup.Build().GameObject);
        Register(UIPopupTypes.AutoRewardPopup, () => UIPopup_AutoRewardPopup.Build().GameObject);
        Register(UIPopupTypes.AutoRewardInfoPopup, () => UIPopup_AutoRewardInfoPopup.Build().GameObject);
        Register(UIPopupTypes.LevelPassPopup, () => UIPopup_LevelPassPopup.Build().GameObject);
        if (!AssetSystem.IsRegistered(Banner_Pass.Key))
        {
            AssetSystem.RegisterTemplate(Banner_Pass.Key, Banner_Pass.Build);
        }
    }

    private static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        // The first registration of a key stays, so a repeated RegisterAll call adds nothing for
        // it.
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }
}
