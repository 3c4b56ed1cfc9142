/*
 * Checks once, when a grid cell is first wrapped, that its root carries a connected icon view, so
 * later binds can use the view directly.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A cell of the icon grid, found through its root's <see cref="ProfileIconCellReference"/>.</summary>
public sealed class ProfileIconCellViewsHolder
{
    public ProfileIconCellViewsHolder(GameObject root)
    {
        var reference = root.GetComponent<ProfileIconCellReference>();
        // One test covers both a missing component and an unset view, which is what lets View drop
        // its null check.
        if (reference?.view == null)
        {
            throw new InvalidOperationException("ProfileIconCellReference is not connected to the profile icon cell root.");
        }

        Reference = reference;
    }

    public ProfileIconCellReference Reference { get; }

    public ProfileImageElementUI View => Reference.view!;

    /// <summary>
    /// Checked on reading rather than in the constructor, so a cell without it still works until
    /// this is asked for.
    /// </summary>
    public RectTransform Views => Reference.views ?? throw new InvalidOperationException("Views is not connected on ProfileIconCellReference.");
}
