namespace Lanternmoth.Engine.Animation;

/// <summary>What an animation track changes. None of them touches the transform or a physics body.</summary>
public enum AnimationProperty
{
    /// <summary>Offset (x, y) added to the local position along the object's own axes, in its parent's units.</summary>
    Position,

    /// <summary>Multiplier (x, y) on the local scale.</summary>
    Scale,

    /// <summary>Degrees added to the local rotation about z, counter-clockwise.</summary>
    Rotation,

    /// <summary>Multiplier (r, g, b, a) on the drawn colour.</summary>
    Color,

    /// <summary>Multiplier on the drawn colour's alpha only.</summary>
    Alpha,
}
