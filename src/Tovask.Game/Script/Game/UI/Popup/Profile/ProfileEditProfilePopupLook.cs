/*
 * Builds the object tree of the icon choice popup in code and hands its parts to the behaviour
 * that runs it. Build makes the frame first, adds the popup component to its root, then creates
 * preview, grid and button and stores each in the popup's fields, with Finish as the last step.
 * Cells are not made here: BuildCell is passed to the scroll adapter as a factory, which calls it
 * whenever the grid asks for another cell. No state is kept between calls, so each call yields a
 * separate tree.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the icon choice ("UIPopup_ProfileEditProfilePopup"): the tapped icon large at the top, the grid of
/// icon cells (a lock over locked ones, a gold frame around the focused one) and the change button. Behaviour:
/// <see cref="ProfileEditProfilePopup"/>. Main thread.
/// </summary>
public static class ProfileEditProfilePopupLook
{
    public const float Width = 960;
    public const float Height = 1380;
    public const float CellSize = 176;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.ProfileEditProfilePopup), new Vector2(Width, Height), "ProfileIcon_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<ProfileEditProfilePopup>();
        CloseButton(panel, popup);

        var frame = UiFactory.Rect(p, "PreviewFrame", new Vector2(248, 248));
        frame.Place(new Vector2(0.5f, 1), new Vector2(0, -164), new Vector2(248, 248), new Vector2(0.5f, 1));
        // The rim fills the 248 frame while the preview is 224 and centred, so 12 units of gold
        // stay visible on each side.
        var rim = Sliced(frame.GameObject, "Rim", Gold);
        rim.RectTransform.Stretch();
        var preview = AtlasIcon(frame.GameObject, "Preview", new Vector2(224, 224));
        preview.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(224, 224));
        popup.previewImage = preview;

        var scroll = UiFactory.ScrollView(p, "IconGrid", new Vector2(Width - 80, 640));
        // The preview ends at 164 + 248 = 412 below the panel's top, so starting at 444 leaves a
        // gap of 32. Moving or resizing either one means recalculating the other.
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -444), new Vector2(Width - 80, 640), new Vector2(0.5f, 1));
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.SpacingInGroup = 24;
        grid.GroupSpacing = 24;
        grid.PaddingStart = 24;
        grid.PaddingEnd = 24;
        // A starting value only: the adapter's first SetItems replaces it with the count that
        // fits, provided the scroll view has a viewport.
        grid.CellsPerGroup = 4;
        var adapter = scroll.GameObject.AddComponent<ProfileIconScrollAdapter>();
        // The method itself is assigned, not a built cell, because the adapter needs a new object
        // for each call.
        adapter.cellPrefab = BuildCell;
        adapter.contentPaddingLeft = 8;
        adapter.contentPaddingRight = 8;
        popup.scrollAdapter = adapter;

        var change = CaptionButton(p, "ChangeButton", "ProfileIcon_Change", ButtonStyle.Primary, new Vector2(480, 128));
        change.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(480, 128), new Vector2(0.5f, 0));
        var common = SharedWidgetLooks.CommonButton(change);
        common.onNormalClick += () =>
        {
            LobbyFeedback.Click();
            popup.OnClickChange();
        };
        // A locked click goes straight to its own handler, so the click feedback above belongs to
        // the normal click alone.
        common.onLockedClick += popup.OnClickChangeLocked;
        popup.changeButton = common;

        Finish(root, popup, UIPopupTypes.ProfileEditProfilePopup);
        return root;
    }

    /// <summary>One icon cell.</summary>
    public static GameObject BuildCell()
    {
        var (go, back) = Card("IconCell", new Vector2(CellSize, CellSize));
        back.Color = UiTheme.Night;
        var reference = go.AddComponent<ProfileIconCellReference>();
        // Both references must be set before the cell is returned: the holder's constructor throws
        // without the view, and its Views property throws without this transform.
        reference.views = go.GetComponent<RectTransform>();
        var view = go.AddComponent<ProfileImageElementUI>();
        reference.view = view;
        var focus = Sliced(go, "Focus", Gold);
        // Negative insets push the frame 6 units beyond the cell on each side; the grid's spacing
        // of 24 leaves room for it.
        focus.RectTransform.Stretch(-6, -6, -6, -6);
        view.focusRoot = focus.GameObject;
        var icon = AtlasIcon(go, "Icon", new Vector2(CellSize - 24, CellSize - 24));
        icon.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellSize - 24, CellSize - 24));
        view.profileImage = icon;
        var lockRoot = Sliced(go, "Lock", Color.Black.WithAlpha(0.55f));
        // The inset of 12 matches the icon's size of CellSize - 24 = 152, so the shade covers
        // exactly the icon's area.
        lockRoot.RectTransform.Stretch(12, 12, 12, 12);
        var lockIcon = UiFactory.Icon(lockRoot.GameObject, "Icon", "lock", 72);
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        lockIcon.Color = UiTheme.TextDim;
        view.lockRoot = lockRoot.GameObject;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        button.BaseColor = UiTheme.Night;
        // Wired once per cell. The view looks up its current data at click time, so the handler
        // stays right when the cell is bound to another icon.
        button.Clicked += view.OnClick;
        go.SetActive(true);
        return go;
    }
}
