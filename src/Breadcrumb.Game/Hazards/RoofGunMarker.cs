using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Hazards;

/// <summary>The spot in the street that hands the hero to the roof turret: it starts the episode once and is gone.</summary>
public sealed class RoofGunMarker : Component, IContentCheck
{
    /// <summary>The turret this marker starts.</summary>
    public RoofGun? roofGunScript;

    protected override void OnTriggerEnter(Collider other)
    {
        // Removed at the end of the frame: a second entry in the same step must not start it again.
        if (other.Object.Tag != "Player" || Object.IsDestroyRequested)
        {
            return;
        }
        roofGunScript?.EnableRoof(other.Object);
        Object.Destroy();
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (roofGunScript is null)
        {
            context.Error(context.ComponentMark, "RoofGunMarker needs the turret it starts, 'roofGunScript'");
        }
    }
}
