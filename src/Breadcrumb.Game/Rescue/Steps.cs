using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Rescue;

/// <summary>
/// Rides on the hero and lays his breadcrumb trail: a step every 1.5 units he moves, each named by
/// its index under the step container, at most 20, the oldest going first.
/// </summary>
public sealed class Steps : Component, IContentCheck
{
    internal const float StepDistance = 1.5f;
    internal const int MaxSteps = 20;
    internal const float Scatter = 0.3f;

    private static readonly string[] IndexNames = [.. Enumerable.Range(0, MaxSteps + 1).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The parent of the steps ("StepContainer").</summary>
    public SceneObject? containerSteps;

    /// <summary>One step, with a mesh renderer.</summary>
    public Template? stepObj;

    /// <summary>Steps stay visible when true.</summary>
    public bool showSteps;

    internal Vector3 saveStep;

    protected override void Start() => saveStep = Object.Position;

    protected override void Update()
    {
        Vector3 position = Object.Position;
        if (Vector3.Distance(saveStep, position) >= StepDistance)
        {
            saveStep = position;
            CreateStep();
        }
    }

    /// <summary>Lays one step where the carrier stands, a little scattered.</summary>
    public void CreateStep()
    {
        if (!containerSteps.Exists() || stepObj is null)
        {
            return;
        }
        SceneObject step;
        int index = containerSteps.ChildCount;
        SceneObject? oldest = index >= MaxSteps ? containerSteps.GetChild(0) : null;
        if (oldest is not null && !oldest.IsDestroyRequested)
        {
            // A full trail: the oldest step becomes the newest, as if it were removed and a new one
            // laid at the end (named as that one would be, while the oldest still counted). The
            // hero lays a step every 1.5 units all zone long; reusing them makes no garbage.
            step = oldest;
            step.SetAsLastSibling();
        }
        else
        {
            step = Instantiate(stepObj, Vector3.Zero, Quaternion.Identity);
            step.SetParent(containerSteps, keepWorldPlacement: true);
            index = step.SiblingIndex;
        }
        Vector3 carrier = Object.Position;
        float a = World.Random.Range(-Scatter, Scatter);
        float b = World.Random.Range(-Scatter, Scatter);
        step.Position = new Vector3(carrier.X + a, carrier.Y, carrier.Z + b);
        step.Name = index < IndexNames.Length ? IndexNames[index] : index.ToString(CultureInfo.InvariantCulture);
        if (!showSteps)
        {
            MeshRenderer? renderer = step.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                renderer.Enabled = false;
            }
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (containerSteps is null)
        {
            context.Error(context.FieldMark(nameof(containerSteps)), "Steps needs the container of the trail, 'containerSteps'");
        }
        if (stepObj is null)
        {
            context.Error(context.FieldMark(nameof(stepObj)), "Steps needs the template of one step, 'stepObj'");
        }
    }
}
