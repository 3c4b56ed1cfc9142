namespace tovask;

/// <summary>The run's 4 x 4 backpack grid for items not in use. Main thread only; owned by the run inventory.</summary>
public class Backpack : InventoryGridArea
{
    public Backpack()
        : base(4, 4)
    {
    }
}
