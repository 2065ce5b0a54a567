using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Scene;

/// <summary>One entry of an event list: an operation, by name, on a target object.</summary>
public sealed class EventBinding
{
    public SceneObject? target;

    public string call = "";
}

/// <summary>
/// A scene-authored, ordered list of parameterless operations, each bound to a target object and an
/// operation name. Running it calls each bound operation once, in list order, on the first
/// component of the target that has it. Targets that no longer exist are skipped.
/// </summary>
public sealed class EventList
{
    public List<EventBinding> calls = [];

    public int Count => calls.Count;

    public void Add(SceneObject target, string operation) => calls.Add(new EventBinding { target = target, call = operation });

    /// <summary>Runs every bound operation once, in list order.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            EventBinding b = calls[i];
            if (!b.target.Exists())
            {
                continue;
            }
            foreach (Component c in b.target.Components)
            {
                Action<Component>? op = Operations.Find(c.GetType(), b.call);
                if (op is not null && !c.IsDestroyed)
                {
                    op(c);
                    break;
                }
            }
        }
    }

    /// <summary>Why a binding cannot run (no target, or no component of the target has the operation); null when it can.</summary>
    public static string? FindProblem(EventBinding b)
    {
        if (b.target is null)
        {
            return $"event '{b.call}' has no target object";
        }
        foreach (Component c in b.target.Components)
        {
            if (Operations.Find(c.GetType(), b.call) is not null)
            {
                return null;
            }
        }
        return $"no component on '{b.target.Path}' has an operation '{b.call}'";
    }
}
