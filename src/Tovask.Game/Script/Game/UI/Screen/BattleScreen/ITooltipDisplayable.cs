namespace tovask;

/// <summary>A source of a tooltip's texts. Read on the main thread when the tooltip opens.</summary>
public interface ITooltipDisplayable
{
    string GetTitle();

    string GetDescription();

    string GetSubInfo();
}
