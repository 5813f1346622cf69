namespace Lanternmoth.Engine;

/// <summary>
/// One configured call as a scene file states it: the target object's path, the component type
/// on it (empty for the object itself), the public method and an optional constant argument.
/// </summary>
public sealed record PersistentCall(string Target, string Component, string Method, object? Argument);
