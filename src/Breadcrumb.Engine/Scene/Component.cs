using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Timing;

namespace Breadcrumb.Engine.Scene;

/// <summary>
/// Base of every component. Public fields are authored in content; the world calls the handlers
/// below in the frame order documented on <see cref="World.Tick"/>. Handlers that a type does not
/// override cost nothing: the world keeps per-handler lists of the components that have them.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object that carries this component.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public World World => Object.World;

    /// <summary>The clock: inside a physics handler <see cref="Clock.DeltaTime"/> is the physics step.</summary>
    public Clock Time => Object.World.Clock;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool WasEnabled { get; set; }

    internal bool QueuedForStart { get; set; }

    /// <summary>True once the end of the frame has removed the component or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyRequested { get; set; }

    /// <summary>Which handlers this component's type overrides.</summary>
    internal HandlerSet Handlers { get; set; }

    /// <summary>Where the component stands in the world's frame handler lists.</summary>
    internal HandlerSlots Slots;

    /// <summary>Something may let the component run again: a service that passes over resting components looks at it again.</summary>
    internal virtual void OnWoken()
    {
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Object?.World.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not yet removed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object is not null && Object.ActiveInHierarchy;

    // ---- Handlers, in frame order -------------------------------------------------------

    /// <summary>When the component comes into being (after a template's fields are bound).</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the first step or frame in which the component is active.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every fixed physics step; the clock's frame time is the step length here.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every rendered frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>After every frame's updates, delayed calls, tweens and animations.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>A collider entered this object's trigger volume (or this body entered another's).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>This object's body started touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Records debug shapes for the author's overlay.</summary>
    protected internal virtual void OnDebugDraw(DebugDraw draw)
    {
    }

    /// <summary>When the end of the frame removes the component or its object.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Hook for engine services (physics, navigation, audio...) when the component joins the world.</summary>
    internal virtual void AttachToWorld()
    {
    }

    /// <summary>Hook for engine services when the component leaves the world.</summary>
    internal virtual void DetachFromWorld()
    {
    }

    // ---- Conveniences -------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => Object.GetComponentInChildren<T>();

    /// <summary>Runs this component's parameterless operation <paramref name="operation"/> after <paramref name="seconds"/>.</summary>
    public void Invoke(string operation, float seconds) => World.Timers.Schedule(this, operation, seconds);

    /// <summary>Starts a waiting routine: each yielded number is a wait in seconds (0 waits one frame).</summary>
    public Routine StartRoutine(IEnumerator<float> routine) => World.Routines.Start(this, routine);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroySelf() => World.DestroyComponent(this);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    public override string ToString() => $"{GetType().Name} on {Object?.Path}";
}
