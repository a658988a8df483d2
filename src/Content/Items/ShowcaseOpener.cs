using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>For showcase scenes: opens the chest on its object as the player would, once it has started.</summary>
public sealed class ShowcaseOpener : Behaviour
{
    protected override void Start() => GetComponent<MyStorageController>()?.Open();
}
