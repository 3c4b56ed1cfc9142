namespace tovask;

/// <summary>Marker of whatever a caller hands to a popup when it opens it.</summary>
public interface IPopupData
{
}
