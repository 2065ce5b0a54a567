using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Rescue;

/// <summary>The pick-up volume around a waiting person: the hero walking in starts the rescue, once.</summary>
public sealed class PeopleTrigger : Component, IContentCheck
{
    /// <summary>The person this volume rescues.</summary>
    public People? peopleScript;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player")
        {
            return;
        }
        if (peopleScript.Exists())
        {
            peopleScript.PeopleTrigger(other.Object);
        }
        Object.SetActive(false);
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (peopleScript is null)
        {
            context.Error(context.FieldMark(nameof(peopleScript)), "PeopleTrigger needs the person it rescues, 'peopleScript'");
        }
    }
}
