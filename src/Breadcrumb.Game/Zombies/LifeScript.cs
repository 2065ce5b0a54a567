using System.Globalization;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;
using AnimationsFunction = Breadcrumb.Engine.Scene.EventList;
using DestroyFunction = Breadcrumb.Engine.Scene.EventList;

namespace Breadcrumb.Game.Zombies;

/// <summary>
/// An enemy's hit points. Damage dealers only subtract from <see cref="life"/>; on its next frame
/// this component notices the change, updates the label, runs the two hit lists and flashes the
/// body yellow. From the frame that finds <see cref="life"/> at zero or below it runs the destroy
/// list every frame, until an operation in that list removes the enemy.
/// </summary>
public sealed class LifeScript : Component
{
    /// <summary>The colour an enemy's body flashes when it is hit.</summary>
    internal static readonly Color HitYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Run on every frame while <see cref="life"/> is zero or below.</summary>
    public DestroyFunction playDestroyFinction = new();

    /// <summary>Run first on every change of <see cref="life"/> while it stays above zero.</summary>
    public DestroyFunction destroyPartsFunction = new();

    /// <summary>Run right after <see cref="destroyPartsFunction"/>.</summary>
    public AnimationsFunction playHitAnimation = new();

    [Range(0, ContentLimits.MaxCount)]
    public int life = 3;

    /// <summary>The enemy's body, whose colour flashes on a hit.</summary>
    public MeshRenderer? material;

    /// <summary>Carries the hit-point label; kept unrotated however the enemy turns.</summary>
    public SceneObject? hp;

    public TextLabel? hp_txt;

    internal int currentLife;

    /// <summary>Whether this death has been counted, so a destroy list that runs again counts once.</summary>
    internal bool deathCounted;

    protected override void Start()
    {
        World.Counters.Declare("kills");
        currentLife = life;
        ShowLife();
    }

    protected override void Update()
    {
        if (life > 0)
        {
            deathCounted = false;
            if (life != currentLife)
            {
                currentLife = life;
                ShowLife();
                destroyPartsFunction.Invoke();
                playHitAnimation.Invoke();
                if (material is not null)
                {
                    HitFlash.Play(material, HitYellow);
                }
            }
            if (hp.Exists())
            {
                hp.Rotation = Angles.FromEuler(0f, 0f, 0f);
            }
            return;
        }
        if (!deathCounted)
        {
            deathCounted = true;
            World.Counters.Add("kills");
        }
        playDestroyFinction.Invoke();
    }

    /// <summary>Removes the enemy's object (for a destroy list to call).</summary>
    public void DestroyGameObject() => Object.Destroy();

    private void ShowLife()
    {
        if (hp_txt is not null)
        {
            hp_txt.text = currentLife.ToString(CultureInfo.InvariantCulture);
        }
    }
}
