namespace Breadcrumb.Game.Zombies;

/// <summary>What a zombie is doing.</summary>
public enum EnemyType
{
    /// <summary>Stands still, agent off.</summary>
    stay = 0,

    /// <summary>Turns on the spot, agent off.</summary>
    rotate = 1,

    /// <summary>Patrols back and forth along the children of its patrol object.</summary>
    round = 2,

    /// <summary>Wanders to random walkable points within 10 units.</summary>
    random = 3,

    /// <summary>Chases its target.</summary>
    follow = 4,
}
