namespace tovask;

/// <summary>Marker of whatever a caller hands to a screen when it shows it.</summary>
public interface IScreenData
{
}
