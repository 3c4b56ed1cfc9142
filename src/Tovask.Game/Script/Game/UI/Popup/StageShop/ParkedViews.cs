using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// What a kept stage shop made while it showed (its grids' tiles and item views, its item looks' cells), parked
/// while the shop is closed under one inactive holder of their own outside the shop's tree: the shop opened again
/// holds only what a new one holds, and its views take the parked objects back before they make new ones. The holder
/// is a root of the shop's scene, gone with it or with the shop. Main thread; owned by its popup.
/// </summary>
public sealed class ParkedViews
{
    private readonly GameObject _owner;
    private readonly Stack<Image> _cells = new();
    private GameObject? _holder;

    public ParkedViews(GameObject owner) => _owner = owner;

    /// <summary>Takes <paramref name="o"/> out of the shop's tree, inactive.</summary>
    public void Park(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.SetActive(false);
        o.SetParent(Holder());
    }

    /// <summary>Parks an item look's cell for the next look that needs one.</summary>
    public void ParkCell(Image cell)
    {
        if (!cell.IsDestroyed && !cell.GameObject.IsDestroyed)
        {
            Park(cell.GameObject);
            _cells.Push(cell);
        }
    }

    /// <summary>A parked cell moved under <paramref name="layer"/> as its last child (still inactive), or none.</summary>
    public Image? TakeCell(GameObject layer)
    {
        while (_cells.TryPop(out var cell))
        {
            if (!cell.IsDestroyed && !cell.GameObject.IsDestroyed)
            {
                cell.GameObject.SetParent(layer);
                return cell;
            }
        }

        return null;
    }

    /// <summary>Destroys the holder and everything parked under it.</summary>
    public void Destroy()
    {
        _cells.Clear();
        if (_holder is { IsDestroyed: false } holder)
        {
            GameObject.Destroy(holder);
        }

        _holder = null;
    }

    private GameObject Holder()
    {
        if (_holder is { IsDestroyed: false } holder)
        {
            return holder;
        }

        // Made under the shop and moved out inactive: a root of the shop's own scene, never drawn nor updated.
        holder = new GameObject(_owner.Name + "Parked", _owner);
        holder.SetActive(false);
        holder.SetParent(null);
        _holder = holder;
        return holder;
    }
}

/// <summary>A view of a kept stage shop with state of its own: set back, before the shop opens again, to the state of
/// the same view in a new shop, what it made parked. Main thread.</summary>
public interface IKeptShopView
{
    void PrepareReopen(ParkedViews parking);
}
