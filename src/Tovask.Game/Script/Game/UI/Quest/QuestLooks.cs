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
        Register(UIPopupTypes.QuestPopup, () => QuestPopupLook.Build().GameObject);
        Register(UIPopupTypes.AchievementPopup, () => AchievementPopupLook.Build().GameObject);
        Register(UIPopupTypes.BeginnerQuestPopup, () => BeginnerQuestPopupLook.Build().GameObject);
        Register(UIPopupTypes.AutoRewardPopup, () => AutoRewardPopupLook.Build().GameObject);
        Register(UIPopupTypes.AutoRewardInfoPopup, () => AutoRewardInfoPopupLook.Build().GameObject);
        Register(UIPopupTypes.LevelPassPopup, () => LevelPassPopupLook.Build().GameObject);
        if (!AssetSystem.IsRegistered(PassBannerLook.Key))
        {
            AssetSystem.RegisterTemplate(PassBannerLook.Key, PassBannerLook.Build);
        }
    }

    private static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }
}
