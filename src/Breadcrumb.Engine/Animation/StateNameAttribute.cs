namespace Breadcrumb.Engine.Animation;

/// <summary>
/// Marks an operation's text parameter as the name of a state of the animator that plays the
/// clip: a clip event that calls the operation with a text naming none of that animator's states
/// is a load error at the event, not a state that fails to play in the middle of a zone.
/// <code>public void FinishAnimationEvent([StateName] string name)</code>
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class StateNameAttribute : Attribute;
