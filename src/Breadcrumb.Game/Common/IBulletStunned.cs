namespace Breadcrumb.Game.Common;

/// <summary>
/// Something that a fresh bullet stuns instead of hurting (the patrol cart): it sits on the parent
/// of the object named "Golfcar" that the bullet touched.
/// </summary>
public interface IBulletStunned
{
    void StunByBullet();
}
