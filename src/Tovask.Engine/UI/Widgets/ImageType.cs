namespace tovask.Engine.UI.Widgets;

/// <summary>How an image fills its rectangle. Plain values.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine-slice: the borders keep their size.</summary>
    Sliced = 1,
    /// <summary>Only a part, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
