using Fusewick.Platform.Core;

namespace Fusewick.Platform.Services;

/// <summary>The attribution service's scene component; it lives for the whole run.</summary>
public sealed class AttributionAgent : Behaviour
{
    protected internal override void Awake() => Engine.Scenes.MarkPersistent(GameObject);
}
