namespace tovask;

/// <summary>How a scene switch runs: through the intermediate "Loading" scene, as a direct load under a colour fade,
/// or as a direct load without any fade.</summary>
public enum SceneLoadType
{
    LoadingScene = 0,
    FadeOnly = 1,
    None = 2,
}
