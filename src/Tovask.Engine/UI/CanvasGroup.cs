using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Alpha and input switches for an object and its children: <see cref="Alpha"/> multiplies what they draw,
/// <see cref="Interactable"/> off disables their widgets, <see cref="BlocksRaycasts"/> off lets the pointer pass
/// through them. Groups multiply down the tree unless <see cref="IgnoreParentGroups"/>. Main thread.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = Math.Clamp(value, 0f, 1f);
            if (alpha != _alpha)
            {
                _alpha = alpha;
                AlphaVersion++;
            }
        }
    }

    /// <summary>Moves on whenever any group's alpha changes: while sorting groups exist, which of them a canvas draws
    /// (and the pointer hits) depends on the alphas over them (see <see cref="UiTree"/>).</summary>
    internal static int AlphaVersion { get; private set; }
    public bool Interactable { get; set; } = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Off lets the pointer through (a change makes the pointer look again).</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    /// <summary>The combined alpha of the groups over <paramref name="obj"/>.</summary>
    public static float AlphaOf(GameObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            a *= g._alpha;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return a;
    }

    /// <summary>False when a group over <paramref name="obj"/> turns interaction off.</summary>
    public static bool IsInteractable(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            if (!g.Interactable)
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>False when a group over <paramref name="obj"/> lets the pointer through.</summary>
    public static bool BlocksRaycastsOf(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            if (!g.BlocksRaycasts)
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }
}
