using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>Scene component that feeds per-type pool profiles from a settings asset into the effect manager when it
/// is created. Main thread.</summary>
public sealed class EffectProfileBootstrapper : Behaviour
{
    public PoolProfileAsset? Profiles { get; set; }

    /// <summary>The manager to configure; the application's when none.</summary>
    public EffectManager? Manager { get; set; }

    /// <summary>Installs the asset's default profile as the manager's default too.</summary>
    public bool ApplyDefaultAsCommon { get; set; }

    protected override void Awake() => Apply();

    /// <summary>Installs every entry with a type and a profile, in list order.</summary>
    public void Apply()
    {
        var target = Manager ?? EffectManager.Instance;
        if (target == null || Profiles?.entries == null)
        {
            return;
        }

        if (ApplyDefaultAsCommon && Profiles.defaultProfile != null)
        {
            target.SetDefaultProfile(Profiles.defaultProfile.minRetain, Profiles.defaultProfile.maxPool, Profiles.defaultProfile.idleSeconds);
        }

        foreach (var entry in Profiles.entries)
        {
            if (entry.profile != null && !string.IsNullOrEmpty(entry.effectType))
            {
                target.SetPoolProfile(entry.effectType, entry.profile.minRetain, entry.profile.maxPool, entry.profile.idleSeconds);
            }
        }
    }
}
