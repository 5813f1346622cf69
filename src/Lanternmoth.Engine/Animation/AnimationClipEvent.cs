namespace Lanternmoth.Engine.Animation;

/// <summary>
/// A call made when a clip's time passes <see cref="Time"/>: the public method of that name on a
/// component of the animator's object, with the optional text argument.
/// </summary>
public sealed record AnimationClipEvent(float Time, string Method, string? Argument = null);
