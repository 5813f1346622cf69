namespace Lanternmoth.Game;

/// <summary>What a push service's dependency check found.</summary>
public enum PushDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
