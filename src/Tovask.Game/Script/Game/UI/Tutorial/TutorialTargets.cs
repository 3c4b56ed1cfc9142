using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Tutorial;

namespace tovask;

/// <summary>Puts tutorial focus targets on the elements of a look. Main thread, while a look is built.</summary>
public static class TutorialTargets
{
    /// <summary>A focus target on <paramref name="element"/> with <paramref name="key"/>; <paramref name="touch"/> is the
    /// element's own action, fired when the player taps the touch frame on it.</summary>
    public static TutorialFocusTarget Attach(GameObject element, string key, Action? touch = null, bool autoReady = true)
    {
        var target = element.AddComponent<TutorialFocusTarget>();

        // On an element already live the target registers again once its key is set.
        target.Enabled = false;
        target.Key = key;
        target.touchEvent = touch;
        target.IsAutoReady = autoReady;
        target.Enabled = true;
        return target;
    }

    /// <summary>A focus target that is ready only while the window it leads to can be opened (its look registered), so
    /// that a tutorial about that window waits until the window exists.</summary>
    public static TutorialFocusTarget AttachWhenRegistered(GameObject element, string key, string templateKey, Action? touch = null)
    {
        var target = Attach(element, key, touch, autoReady: false);
        element.AddComponent<TemplateReadiness>().Bind(target, templateKey);
        return target;
    }

    /// <summary>The tutorial's target on a lobby menu button that leads to a window a lobby tutorial teaches (the
    /// characters, gear, shop and quests); ready once that window's look is registered. Other menus get none.</summary>
    public static TutorialFocusTarget? AttachMenu(GameObject button, string buttonName, string templateKey, Action touch)
    {
        var key = buttonName switch
        {
            "HeroTab" => TutorialFocusKeys.LobbyMenuCharacters,
            "GearTab" => TutorialFocusKeys.LobbyMenuGear,
            "ShopTab" => TutorialFocusKeys.LobbyMenuShop,
            "QuestButton" => TutorialFocusKeys.LobbyMenuQuest,
            _ => null,
        };
        return key == null ? null : AttachWhenRegistered(button, key, templateKey, touch);
    }

    /// <summary>Keeps a target ready exactly while a template is registered.</summary>
    private sealed class TemplateReadiness : Behaviour
    {
        private TutorialFocusTarget? _target;
        private string _templateKey = string.Empty;

        public void Bind(TutorialFocusTarget target, string templateKey)
        {
            _target = target;
            _templateKey = templateKey;
        }

        protected override void Update()
        {
            base.Update();
            _target?.SetReady(AssetSystem.IsRegistered(_templateKey));
        }
    }
}
