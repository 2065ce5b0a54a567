using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Audio;

/// <summary>The audio service of a world.</summary>
public sealed class AudioSystem
{
    private readonly World world;

    internal AudioSystem(World world) => this.world = world;

    internal void StopAll() => _ = world;
}
