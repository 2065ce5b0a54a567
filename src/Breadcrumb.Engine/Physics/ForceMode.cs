namespace Breadcrumb.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (mass counts).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant impulse: the velocity changes at once by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
