using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Zombies;

/// <summary>Gives its object's animator a random playback speed, so that a crowd does not move in step.</summary>
public sealed class zombieArt : Component
{
    private const float Slowest = 0.8f;
    private const float Fastest = 1.5f;

    protected override void Start()
    {
        if (GetComponent<Animator>() is Animator animator)
        {
            animator.speed = World.Random.Range(Slowest, Fastest);
        }
    }
}
