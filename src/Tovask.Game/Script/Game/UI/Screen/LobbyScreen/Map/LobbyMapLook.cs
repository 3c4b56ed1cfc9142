using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The lobby's map layer and the map templates: the chapter's landscape as a faint horizon behind the lobby's
/// skyline, on a view with the main and the transition camera and the transition's dark storyboard overlay; and one
/// template per map key of the stage table (the art sprite of that name, tinted to the night). Behaviour:
/// <see cref="MapManager"/>. Main thread.
/// </summary>
public static class LobbyMapLook
{
    public const float Width = 1080;
    public const float Height = 860;
    public const float Bottom = 880;
    public const float TransitionZoom = 1.06f;

    /// <summary>The night tint of a map drawn behind the lobby.</summary>
    public static readonly Color NightTint = new(0.55f, 0.58f, 0.85f, 0.55f);

    /// <summary>A template for every map the stage table names that the art draws.</summary>
    public static void RegisterMaps()
    {
        if (!TableBootstrap.IsCreated)
        {
            return;
        }

        foreach (var key in BattleContentTableRegistry.GetAllStages(BattleContentType.Chapter).Select(s => s.map).Distinct(StringComparer.Ordinal))
        {
            if (!string.IsNullOrEmpty(key) && !AssetSystem.IsRegistered(key))
            {
                AssetSystem.RegisterTemplate(key, () => BuildMap(key));
            }
        }
    }

    public static GameObject BuildMap(string key)
    {
        var root = new GameObject(key);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var image = root.AddComponent<Image>();
        image.SetSprite(key);
        image.Color = NightTint;
        image.RaycastTarget = false;
        root.SetActive(true);
        return root;
    }

    /// <summary>The map layer of the lobby's backdrop with its map manager, following the selected chapter.</summary>
    public static MapManager MapLayer(GameObject parent)
    {
        var view = UiFactory.Rect(parent, "Map", new Vector2(Width, Height));
        view.Place(new Vector2(0.5f, 0), new Vector2(0, Bottom), new Vector2(Width, Height), new Vector2(0.5f, 0));
        var go = view.GameObject;
        go.SetActive(false);
        var holder = UiFactory.Rect(go, "MapHolder", Vector2.Zero).Stretch();
        var brain = go.AddComponent<VirtualCameraBrain>();
        var main = go.AddComponent<VirtualCamera>();
        main.Priority = 10;
        var transition = UiFactory.Rect(go, "TransitionCamera", Vector2.Zero).Stretch().GameObject.AddComponent<VirtualCamera>();
        transition.Zoom = TransitionZoom;
        var overlay = transition.GameObject.AddComponent<StoryboardOverlay>();
        var overlayImage = transition.GameObject.AddComponent<Image>();
        overlayImage.Color = UiTheme.Night.WithAlpha(0f);
        overlayImage.RaycastTarget = false;
        overlayImage.Enabled = false;
        overlay.Image = overlayImage;
        transition.Storyboard = overlay;
        brain.Cameras.Add(main);
        brain.Cameras.Add(transition);
        var manager = go.AddComponent<MapManager>();
        manager.BGParent = holder.GameObject;
        manager.mainVCam = main;
        manager.transitionVCam = transition;
        manager.followSelectedChapter = true;
        go.SetActive(true);
        return manager;
    }
}
